/*
 * Plays the real game against a sound device that only records, then checks which files were
 * played, at what volume and pitch, and how they changed afterwards. GameSound calls pass through
 * the game's sound component to RecordingDevice, which keeps each play as it started and tracks
 * its later volume, pause and stop separately. Time moves only when the host runs frames, so the
 * waits between calls decide whether a cue is spaced out, a fade is over or a coin shower has
 * ended. The vibration tests use the same run but read the camera, the HUD and the plugin's
 * recorded calls.
 */
using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>The game's sound cues, music and on-screen vibration, in the real game with a recording sound device.</summary>
public sealed class GameSoundTests : IDisposable
{
    private readonly RecordingDevice _device = new();
    private readonly ScreenRun _s;

    public GameSoundTests()
    {
        // The backend is set during host setup rather than after the run is built, so sounds from
        // the start of the game are recorded too.
        _s = new ScreenRun(hostSetup: () => SoundComponent.Backend = _device);
    }

    public void Dispose()
    {
        // The run ends while its device is still installed; only then is the backend cleared for
        // the next test.
        _s.Dispose();
        SoundComponent.Backend = null;
    }

    public static TheoryData<string, string> Cues => new()
    {
        // cue, file it plays
        { nameof(GameSound.Hit), "Hit.wav" },
        { nameof(GameSound.Catch), "Catch.wav" },
        { nameof(GameSound.Land), "Land.wav" },
        { nameof(GameSound.Sale), "Sale.wav" },
        { nameof(GameSound.Coin), "Coins.wav" },
        { nameof(GameSound.Click), "Click.wav" },
        { nameof(GameSound.Tab), "Tab.wav" },
        { nameof(GameSound.Purchase), "Buy.wav" },
        { nameof(GameSound.Refuse), "Refuse.wav" },
        { nameof(GameSound.Evolve), "Evolve.wav" },
        { nameof(GameSound.LevelComplete), "Complete.wav" },
        { nameof(GameSound.Achievement), "Achievement.wav" },
    };

    /// <summary>
    /// Called by reflection with no target and no arguments, so a cue in the table must be a public
    /// static method without parameters or overloads.
    /// </summary>
    private static void Cue(string name) => typeof(GameSound).GetMethod(name)!.Invoke(null, null);

    /// <summary>The volume the file's row gives and the group it plays in: UI sounds in "UISound", the others in "Sound".</summary>
    private static (float Volume, string Group) RowOf(string file)
    {
        // Rows name their asset without an extension, so "Hit.wav" is looked up as "Hit". The UI
        // table is searched first and wins if both tables hold the name.
        string name = Path.GetFileNameWithoutExtension(file);
        foreach (DRUISound row in GameEntry.DataTable.GetDataTable<DRUISound>()!.GetAllDataRows())
            if (row.AssetName == name) return (row.Volume, "UISound");
        foreach (DRSound row in GameEntry.DataTable.GetDataTable<DRSound>()!.GetAllDataRows())
            if (row.AssetName == name) return (row.Volume, "Sound");
        throw new InvalidOperationException($"no sound row plays {file}");
    }

    [Theory]
    [MemberData(nameof(Cues))]
    public void EachCuePlaysItsRowAtTheGroupsVolumeAndAMutedGroupIsSilentAtOnce(string cue, string file)
    {
        // A fresh profile holds every group at 1, so the play's volume is the row's own.
        (float volume, string group) = RowOf(file);
        // Lets a second pass so that earlier sounds are behind the count taken next and no spacing
        // holds the cue back.
        _s.Host.RunSeconds(1f);
        int before = _device.Plays.Count;
        Cue(cue);
        RecordingDevice.Play play = Assert.Single(_device.Plays.Skip(before));
        Assert.Equal(file, play.File);
        Assert.Equal(volume, play.Volume, 3);
        Assert.False(play.Loop);
        // Play counts are kept under the path relative to the assets folder with forward slashes,
        // so Windows separators are converted first.
        Assert.Equal(1, GameEntry.Sound.GetPlayCount(Path.GetRelativePath(GameRun.RepoAssets, play.Path).Replace('\\', '/')));

        GameEntry.Sound.SetVolume(group, 0.5f);
        Assert.Equal(volume * 0.5f, _device.VolumeOf(play), 3); // applied to the sound already playing
        GameEntry.Sound.Mute(group, true);
        // No frame runs between muting and this check, so the mute has to reach the device within
        // the call itself.
        Assert.Equal(0f, _device.VolumeOf(play));
        _s.Host.RunSeconds(1f);
        Cue(cue);
        // A muted cue is still sent to the device, at volume 0. Were it dropped, the last play
        // would be the earlier one, whose recorded starting volume is the row's.
        Assert.Equal(0f, _device.Plays[^1].Volume);
        // Muting also writes the setting, for example Setting.SoundMuted for the "Sound" group.
        Assert.True(GameEntry.Setting.GetBool($"Setting.{group}Muted"));
    }

    [Fact]
    public void BurstsAreSpacedOutVariedInPitchAndCoinShowersClimb()
    {
        _s.Host.RunSeconds(1f);
        int start = _device.Plays.Count;
        for (int i = 0; i < 3; i++) GameSound.Hit(); // three blades in one frame: one tock
        Assert.Single(_device.Plays.Skip(start));
        var pitches = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            // Steps just past the spacing, so each of the twelve hits is allowed to sound.
            _s.Host.RunSeconds(GameSound.HitSpacing + 0.02f);
            GameSound.Hit();
            pitches.Add(_device.Plays[^1].Pitch);
        }
        // One play from the burst of three plus twelve spaced ones makes 13.
        Assert.Equal(13, _device.Plays.Skip(start).Count(p => p.File == "Hit.wav"));
        Assert.All(pitches, p => Assert.InRange(p, 0.85f, 1.2f));
        // Pitches vary, so some may repeat; more than six different values among twelve is enough.
        Assert.True(pitches.Distinct().Count() > 6, "repeated hits all sound alike: " + string.Join(", ", pitches));

        // A coin every frame for a third of a second: a few chimes, each higher than the last.
        start = _device.Plays.Count;
        for (int i = 0; i < 20; i++) { GameSound.Coin(); _s.Host.RunFrame(); }
        float[] coins = _device.Plays.Skip(start).Where(p => p.File == "Coins.wav").Select(p => p.Pitch).ToArray();
        // Twenty coins are asked for but only 3 to 8 may sound, so the spacing must drop most of
        // them without silencing the shower.
        Assert.InRange(coins.Length, 3, 8);
        for (int i = 1; i < coins.Length; i++) Assert.True(coins[i] > coins[i - 1]);
        _s.Host.RunSeconds(1f);
        GameSound.Coin();
        Assert.Equal(1f, _device.Plays[^1].Pitch); // a new shower starts low again

        // Twelve fish paid in the same second: no more than five pings.
        start = _device.Plays.Count;
        // Every fifth of 60 frames asks for a sale, at i = 0, 5, up to 55, which makes twelve
        // requests in one second.
        for (int i = 0; i < 60; i++) { if (i % 5 == 0) GameSound.Sale(); _s.Host.RunFrame(); }
        Assert.InRange(_device.Plays.Skip(start).Count(p => p.File == "Sale.wav"), 4, 5);
    }

    [Fact]
    public void TheMusicLoopsFadesOutWhileTimeStandsStillFollowsTheShopAndTakesTheGroupsVolumeLive()
    {
        // Waits out the opening fade, so the volume read below is the settled one.
        _s.Host.RunSeconds(GameSound.MusicFadeSeconds + 0.2f);
        GameSound music = GameSound.Instance;
        RecordingDevice.Play sea = _device.Plays.Single(p => p.File == "Sea.mp3");
        Assert.True(sea.Loop);
        Assert.True(music.MusicPlaying);
        float fullVolume = _device.VolumeOf(sea);
        Assert.Equal(0.3f, fullVolume, 3); // the "Music" group's default
        GameEntry.Sound.SetVolume("Music", 0.6f);
        Assert.Equal(0.6f, _device.VolumeOf(sea), 3);

        _s.Run.World.Time.TimeScale = 0f;
        // The host keeps stepping while the time scale is 0, and the fade must go on regardless.
        // Halfway through, the volume has to lie strictly between silence and 0.6.
        _s.Host.RunSeconds(GameSound.MusicFadeSeconds / 2f);
        Assert.InRange(_device.VolumeOf(sea), 0.05f, 0.55f); // fading, not cut
        _s.Host.RunSeconds(GameSound.MusicFadeSeconds);
        // One and a half fade lengths have now passed, so the track must be silent and paused on
        // the device, not merely turned down.
        Assert.False(music.MusicPlaying);
        Assert.True(_device.IsPaused(sea));
        _s.Run.World.Time.TimeScale = 1f;
        _s.Host.RunSeconds(GameSound.MusicFadeSeconds + 0.1f);
        Assert.True(music.MusicPlaying);
        Assert.False(_device.IsPaused(sea));
        Assert.Equal(0.6f, _device.VolumeOf(sea), 3);
        Assert.Single(_device.Plays, p => p.File == "Sea.mp3"); // held and resumed, never restarted

        // The shop's theme takes over; the sea's is held where it stopped and goes on from there after.
        UpgradeForm shop = _s.OpenUpgrade();
        // A change of track takes two fades, one out and one in, so the wait is twice the fade
        // length plus a margin.
        _s.Host.RunSeconds(2 * GameSound.MusicFadeSeconds + 0.2f);
        Assert.Equal(MusicId.Home, music.Track);
        Assert.True(_device.IsPaused(sea));
        Assert.False(_device.IsStopped(sea));
        Assert.True(music.MusicPlaying);
        GameEntry.UI.CloseUIForm(shop);
        _s.Host.RunSeconds(2 * GameSound.MusicFadeSeconds + 0.5f);
        Assert.Equal(MusicId.Sea, music.Track);
        Assert.False(_device.IsPaused(sea));
        Assert.Equal(0.6f, _device.VolumeOf(sea), 3);
        Assert.Single(_device.Plays, p => p.File == "Sea.mp3");
        RecordingDevice.Play home = _device.Plays.Single(p => p.File == "Home.mp3");
        Assert.True(_device.IsPaused(home));

        _s.OpenUpgrade();
        _s.Host.RunSeconds(2 * GameSound.MusicFadeSeconds + 0.2f);
        // Opening the shop a second time must resume the held theme. A restart would add a second
        // Home.mp3 play and break the single match.
        Assert.Single(_device.Plays, p => p.File == "Home.mp3");
        GameEntry.Sound.Mute("Music", true);
        // Muting counts as not playing at once, without a frame in between.
        Assert.False(music.MusicPlaying);
        Assert.Equal(0f, _device.VolumeOf(home));
    }

    /// <summary>
    /// Each row runs the theory below once, so another form with its own theme needs only a row
    /// here.
    /// </summary>
    public static TheoryData<UIFormId, MusicId, string> FormThemes => new()
    {
        // form, the theme it brings while open, its file
        { UIFormId.UpgradeForm, MusicId.Home, "Home.mp3" },
    };

    [Theory]
    [MemberData(nameof(FormThemes))]
    public void AFormsThemeTakesOverWhileItIsOpenAndTheSeasComesBackAfter(UIFormId form, MusicId theme, string file)
    {
        _s.Host.RunSeconds(GameSound.MusicFadeSeconds + 0.2f);
        GameSound music = GameSound.Instance;
        Assert.Equal(MusicId.Sea, music.Track);
        GameEntry.UI.OpenUIForm(form);
        // Opening takes some frames, so the form is awaited before the theme change is timed.
        Assert.True(_s.Host.RunUntil(() => GameEntry.UI.GetUIForm(form) is not null, 120));
        _s.Host.RunSeconds(2 * GameSound.MusicFadeSeconds + 0.2f);
        Assert.Equal(theme, music.Track);
        Assert.True(music.MusicPlaying);
        RecordingDevice.Play play = Assert.Single(_device.Plays, p => p.File == file);
        Assert.True(play.Loop);
        Assert.False(_device.IsPaused(play));

        GameEntry.UI.CloseUIForm(GameEntry.UI.GetUIForm(form)!);
        _s.Host.RunSeconds(2 * GameSound.MusicFadeSeconds + 0.5f);
        Assert.Equal(MusicId.Sea, music.Track);
        // The form's theme is paused, not stopped, when the sea's returns.
        Assert.True(_device.IsPaused(play));
    }

    [Fact]
    public void TheFinishingBlowsHitSoundsAndTheCatchComesUpFromUnderIt()
    {
        _s.Host.RunSeconds(1f);
        float catchVolume = RowOf("Catch.wav").Volume;
        int start = _device.Plays.Count;
        GameSound.Hit();
        // One frame is about 0.017 s, shorter than the hit spacing, so a plain Hit would be
        // dropped here. That makes the second Hit.wav proof that FinishingHit ignores the spacing.
        _s.Host.RunFrame();
        GameSound.FinishingHit(); // within the hits' spacing, yet heard
        GameSound.Catch();
        RecordingDevice.Play[] plays = _device.Plays.Skip(start).ToArray();
        Assert.Equal(new[] { "Hit.wav", "Hit.wav", "Catch.wav" }, plays.Select(p => p.File));
        RecordingDevice.Play caught = plays[2];
        // The catch must start already lowered: the recorded starting volume is the row's volume
        // times the duck gain.
        Assert.Equal(catchVolume * GameSound.CatchDuckGain, caught.Volume, 3);
        _s.Host.RunSeconds(GameSound.CatchDuckHoldSeconds / 2);
        Assert.Equal(catchVolume * GameSound.CatchDuckGain, _device.VolumeOf(caught), 3);
        // Together with the half hold above this makes one and a half holds plus the rise, which
        // is past the end of the duck.
        _s.Host.RunSeconds(GameSound.CatchDuckHoldSeconds + GameSound.CatchDuckRiseSeconds);
        Assert.Equal(catchVolume, _device.VolumeOf(caught), 3);

        // A catch with no hit to mask plays in full at once.
        _s.Host.RunSeconds(0.5f);
        GameSound.Catch();
        Assert.Equal(catchVolume, _device.Plays[^1].Volume, 3);
    }

    [Fact]
    public void OnTheDesktopACatchShakesTheCameraACoinPulsesTheHudAndMutedVibrationDoesNeither()
    {
        PlatformServices.ShowVibration = true;
        Camera camera = CameraFollower.Instance.MainCamera!;
        Transform hud = UIhudInstance.Instance.Transform;
        // The rest poses are read before any effect starts. Later offsets are measured from them,
        // and both must be restored exactly.
        Vector3 cameraRest = camera.Transform.LocalPosition;
        Vector3 hudRest = hud.LocalScale;
        NativeComponent native = GameEntry.Native;

        native.Vibrate(native.normalVibratePat, -1, VibrationFeel.CameraShake);
        native.VibrateNormal(VibrationFeel.HudPulse);
        float maxShake = 0f, maxPulse = 0f;
        for (int i = 0; i < 60; i++)
        {
            _s.Host.RunFrame(); // what a frame draws: offsets on after every update
            // The wobble's amplitude holds on each of its two axes; together they reach further.
            Vector3 shake = camera.Transform.LocalPosition - cameraRest;
            // Takes the larger axis rather than the vector's length: with 0.1 on both axes the
            // length is about 0.141, which would exceed an amplitude of 0.1.
            maxShake = MathF.Max(maxShake, MathF.Max(MathF.Abs(shake.X), MathF.Abs(shake.Y)));
            // The pulse is the growth relative to rest, so a scale of 1.03 times the rest scale
            // counts as 0.03.
            maxPulse = MathF.Max(maxPulse, hud.LocalScale.X / hudRest.X - 1f);
        }
        // The lower bound proves that something moved; the upper one allows 0.1 percent for
        // rounding.
        Assert.InRange(maxShake, 0.01f, VibrationFeelView.ShakeAmplitude * 1.001f);
        Assert.InRange(maxPulse, 0.002f, VibrationFeelView.PulseAmplitude * 1.001f);
        Assert.Equal(cameraRest, camera.Transform.LocalPosition);
        Assert.Equal(hudRest, hud.LocalScale);
        Assert.Equal(2, _s.Plugin.Vibrations.Count);

        // A shower lands a coin every frame: the HUD stays swollen through it instead of flickering.
        var swell = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            native.VibrateNormal(VibrationFeel.HudPulse);
            _s.Host.RunFrame();
            swell.Add(hud.LocalScale.X / hudRest.X - 1f);
        }
        // The first four frames are left out because the swell is still rising; from then on it
        // must stay above 90 percent of its amplitude.
        Assert.All(swell.Skip(4), g => Assert.True(g > VibrationFeelView.PulseAmplitude * 0.9f, string.Join(", ", swell)));
        _s.Host.RunSeconds(1f);
        Assert.Equal(hudRest, hud.LocalScale);

        GameEntry.Setting.SetBool(Constant.Setting.VibrateMuted, true);
        native.Vibrate(native.normalVibratePat, -1, VibrationFeel.CameraShake);
        _s.Host.RunFrame();
        Assert.False(VibrationFeelView.Instance.Busy);
        // The two calls at the start and twenty in the shower make 22, so the muted call never
        // reached the plugin.
        Assert.Equal(22, _s.Plugin.Vibrations.Count);
    }

    [Fact]
    public void ALongerPatternShowsLonger()
    {
        PlatformServices.ShowVibration = true;
        VibrationFeelView view = VibrationFeelView.Instance;
        // Counts the frames until the view is idle again, so each call starts from rest. The cap
        // of 600 keeps an effect that doesn't end from hanging the test.
        int FramesOf(long[] pattern)
        {
            GameEntry.Native.Vibrate(pattern, -1, VibrationFeel.CameraShake);
            int frames = 0;
            while (view.Busy && frames < 600) { _s.Host.RunFrame(); frames++; }
            return frames;
        }
        int shortOne = FramesOf(new long[] { 0, 30 });
        int longOne = FramesOf(new long[] { 0, 60, 40, 50 });
        // Integer arithmetic rounds the limit down: 11 frames for the short pattern would require
        // more than 16 for the long one.
        Assert.True(longOne > shortOne * 3 / 2, $"{shortOne} frames for 30 ms, {longOne} for 110 ms");
        // Entries alternate between off and on, starting with off, so only 60 and 50 count and the
        // 0 and the 40 are pauses.
        Assert.Equal(110, NativeComponent.OnTime(new long[] { 0, 60, 40, 50 }));
    }

    /// <summary>A sound device that records what it is asked to play and how it is changed after.</summary>
    private sealed class RecordingDevice : ISoundBackend
    {
        /// <summary>
        /// Holds the values as they were when the sound started; for the present volume ask
        /// VolumeOf instead.
        /// </summary>
        public sealed record Play(int Handle, string Path, string File, float Volume, float Pitch, bool Loop, float Start);

        public readonly List<Play> Plays = new();
        private readonly Dictionary<int, float> _volumes = new();
        private readonly HashSet<int> _paused = new();
        private readonly HashSet<int> _stopped = new();

        /// <summary>
        /// Implemented explicitly because the class already has a nested type called Play, and a
        /// method can't share that name.
        /// </summary>
        int ISoundBackend.Play(string fullFilePath, float volume, float pitch, bool loop)
        {
            // Handles start at 1 and follow the list, so handle n is Plays[n - 1]. Removing or
            // reordering plays would break IsPlaying.
            int handle = Plays.Count + 1;
            Plays.Add(new Play(handle, fullFilePath, System.IO.Path.GetFileName(fullFilePath), volume, pitch, loop, Now));
            _volumes[handle] = volume;
            return handle;
        }

        public float VolumeOf(Play p) => _volumes[p.Handle];
        public bool IsPaused(Play p) => _paused.Contains(p.Handle);
        public bool IsStopped(Play p) => _stopped.Contains(p.Handle);

        /// <summary>
        /// A stop is final here: Resume clears only the pause, and nothing takes a handle out of
        /// the stopped set.
        /// </summary>
        public void Stop(int handle) => _stopped.Add(handle);
        public void SetVolume(int handle, float volume) => _volumes[handle] = volume;
        /// <summary>
        /// Pausing leaves Start alone, so a one-shot paused at 0.2 s and resumed at 0.6 s already
        /// counts as over.
        /// </summary>
        public void Pause(int handle) => _paused.Add(handle);
        public void Resume(int handle) => _paused.Remove(handle);

        // A one-shot plays for half a second of the world's time, a loop until it is stopped.
        public bool IsPlaying(int handle) =>
            !_stopped.Contains(handle) && !_paused.Contains(handle) && (Plays[handle - 1].Loop || Now - Plays[handle - 1].Start < 0.5f);

        /// <summary>
        /// Without a current world the clock reads 0.
        /// </summary>
        private static float Now => World.Current?.Time.RealTime ?? 0f;
    }
}
