using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// The game's sound cues and its music. Each action of the player has a cue that plays a table row
/// through the sound manager; cues that can come in bursts (hits, sales, coins) are spaced out and
/// varied in pitch so a burst sounds lively instead of machine-gunned. The music follows the level:
/// the sea theme while sailing, the home theme while the upgrade shop is open, fading between them
/// (the track left is held, and goes on from the same bar when it comes back), and fading out (then
/// holding) while the world's time stands still, as when the game is paused. The finishing blow's hit
/// always sounds, and the catch that comes with it starts ducked under it, so the hit is not buried.
/// Every cue is silent where there is no sound manager or table (small test worlds).
/// </summary>
public sealed class GameSound : SingletonBehaviour<GameSound>
{
    public const float HitSpacing = 0.05f;
    public const float LandSpacing = 0.08f;
    /// <summary>At most five sale pings a second, however many fish arrive together.</summary>
    public const float SaleSpacing = 0.2f;
    public const float CoinSpacing = 0.06f;
    public const float RefuseSpacing = 0.15f;
    /// <summary>A run of coins or sales further apart than this starts again at the lowest pitch.</summary>
    public const float StreakGap = 0.6f;
    /// <summary>The full-deck chime waits for the last fish's leap.</summary>
    public const float FullDelay = 0.45f;
    public const float MusicFadeSeconds = 0.8f;
    /// <summary>A catch this close after a hit would mask it: it starts at <see cref="CatchDuckGain"/> instead.</summary>
    public const float HitMaskSeconds = 0.03f;
    public const float CatchDuckGain = 0.3f;
    /// <summary>The ducked catch holds while the hit's attack sounds, then comes up to its full volume.</summary>
    public const float CatchDuckHoldSeconds = 0.05f;
    public const float CatchDuckRiseSeconds = 0.1f;
    private const int MaxDucked = 4;

    // Its own generator: the game's shared random numbers stay exactly as they were without sound.
    private readonly Random _random = new(0x50D);
    private float _lastHit = float.NegativeInfinity;
    private float _lastLand = float.NegativeInfinity;
    private float _lastSale = float.NegativeInfinity;
    private float _lastCoin = float.NegativeInfinity;
    private float _lastRefuse = float.NegativeInfinity;
    private int _saleStreak;
    private int _coinStreak;
    private float _fullAt = float.NaN;

    // The catches still coming up from under a hit: serial and start time.
    private readonly int[] _duckedSerial = new int[MaxDucked];
    private readonly float[] _duckedAt = new float[MaxDucked];
    private float _catchVolume = float.NaN;

    private bool _levelMusic;
    private MusicId _track;
    private int _musicSerial;
    private float _musicGain;
    private bool _musicHeld;
    // The track faded out for another, held where it stopped (0: none).
    private MusicId _heldTrack;
    private int _heldSerial;
    private string? _upgradeFormAsset;
    private MusicId _missingTrack;

    /// <summary>Whether the music is heard now: playing (not held, not stopped), not faded out, its group neither muted nor at zero.</summary>
    public bool MusicPlaying =>
        _musicSerial != 0 && _musicGain > 0f && Sound is { } s && s.IsPlaying(_musicSerial)
        && s.GetSoundGroup("Music") is { Mute: false, Volume: > 0f };

    /// <summary>The track playing or fading in, or <see cref="MusicId.None"/>.</summary>
    public MusicId Track => _track;

    private static SoundComponent? Sound => FrameworkComponents.Get<SoundComponent>();

    private static GameSound? Live => World.Current is not null && Sound is not null ? Instance : null;

    // ---- Cues ----

    /// <summary>A blade hit a fish.</summary>
    public static void Hit() => Live?.PlaySpaced(SoundId.Hit, ref Instance._lastHit, HitSpacing, 0.85f, 1.2f);

    /// <summary>The blow that catches a fish: it sounds even right after another hit.</summary>
    public static void FinishingHit()
    {
        if (Live is not { } g) return;
        float now = g.World.Time.RealTime;
        if (g._lastHit == now) return; // one tock a frame, as for any hits
        g._lastHit = now;
        g.PlayAt(SoundId.Hit, g.Pitch(1.05f, 1.2f));
    }

    /// <summary>A fish was caught and leaps for the deck; right after a hit it starts ducked under it.</summary>
    public static void Catch()
    {
        if (Live is not { } g) return;
        float pitch = g.Pitch(0.94f, 1.08f);
        if (g.World.Time.RealTime - g._lastHit >= HitMaskSeconds || g.FreeDuck() < 0)
        {
            g.PlayAt(SoundId.Catch, pitch);
            return;
        }
        int slot = g.FreeDuck();
        int? serial = Sound?.PlaySound((int)SoundId.Catch, pitch, volumeScale: CatchDuckGain);
        if (serial is null) return;
        g._duckedSerial[slot] = serial.Value;
        g._duckedAt[slot] = g.World.Time.RealTime;
    }

    /// <summary>A fish landed on deck.</summary>
    public static void Land() => Live?.PlaySpaced(SoundId.Land, ref Instance._lastLand, LandSpacing, 0.9f, 1.1f);

    /// <summary>The deck has just become full; the chime follows once the last fish has landed.</summary>
    public static void DeckFull()
    {
        if (Live is { } g) g._fullAt = g.World.Time.RealTime + FullDelay;
    }

    /// <summary>A fish was paid at the store; a run of sales climbs in pitch.</summary>
    public static void Sale() => Live?.PlayStreak(SoundId.Sale, ref Instance._lastSale, ref Instance._saleStreak, SaleSpacing, 0.03f, 1.25f);

    /// <summary>A coin reached the money board; a shower climbs in pitch.</summary>
    public static void Coin() => Live?.PlayStreak(SoundId.Coins, ref Instance._lastCoin, ref Instance._coinStreak, CoinSpacing, 0.025f, 1.5f);

    /// <summary>A button was pressed.</summary>
    public static void Click() => Live?.PlayUI(UISoundId.Click);

    /// <summary>The selected tab changed.</summary>
    public static void Tab() => Live?.PlayUI(UISoundId.Tab);

    /// <summary>An upgrade was bought.</summary>
    public static void Purchase() => Live?.PlayUI(UISoundId.Buy);

    /// <summary>A purchase was refused (too little gold).</summary>
    public static void Refuse()
    {
        if (Live is not { } g) return;
        float now = g.World.Time.RealTime;
        if (now - g._lastRefuse < RefuseSpacing) return;
        g._lastRefuse = now;
        g.PlayUI(UISoundId.Refuse);
    }

    /// <summary>The blades or the boat evolved.</summary>
    public static void Evolve() => Live?.PlayUI(UISoundId.Evolve);

    /// <summary>A level's goal was met.</summary>
    public static void LevelComplete() => Live?.PlayUI(UISoundId.LevelComplete);
    /// <summary>An achievement was earned.</summary>
    public static void Achievement() => Live?.PlayUI(UISoundId.Achievement);

    // ---- Music ----

    /// <summary>Starts the level's music (the sea theme, the home theme in the shop); it loops for the rest of the run.</summary>
    public static void PlayLevelMusic()
    {
        if (Live is { } g) g._levelMusic = true;
    }

    /// <summary>Looks up every sound of the tables now, while the level loads, not at its first play mid-game.</summary>
    public static void PrepareSounds()
    {
        if (Live is null || Sound is not { } sound) return;
        DataTableComponent? tables = FrameworkComponents.Get<DataTableComponent>();
        if (tables?.GetDataTable<DRSound>()?.GetAllDataRows() is { } sounds)
            for (int i = 0; i < sounds.Count; i++) Prepare(sound, sounds[i].AssetPath);
        if (tables?.GetDataTable<DRUISound>()?.GetAllDataRows() is { } uiSounds)
            for (int i = 0; i < uiSounds.Count; i++) Prepare(sound, uiSounds[i].AssetPath);
        if (tables?.GetDataTable<DRMusic>()?.GetAllDataRows() is { } tracks)
            for (int i = 0; i < tracks.Count; i++) Prepare(sound, tracks[i].AssetPath);
        Instance._catchVolume = CatchVolume();
    }

    private static void Prepare(SoundComponent sound, string? assetPath)
    {
        if (!string.IsNullOrEmpty(assetPath)) sound.Prepare(assetPath);
    }

    protected override void OnFrame()
    {
        SoundComponent? sound = Sound;
        if (sound is null) return;
        float now = World.Time.RealTime;
        if (!float.IsNaN(_fullAt) && now >= _fullAt)
        {
            _fullAt = float.NaN;
            PlayAt(SoundId.Full, 1f);
        }
        UpdateDucked(sound, now);
        if (_levelMusic) UpdateMusic(sound, World.Time.UnscaledDeltaTime);
    }

    private static float CatchVolume() =>
        FrameworkComponents.Get<DataTableComponent>()?.GetDataTable<DRSound>()?.GetDataRow((int)SoundId.Catch)?.Volume ?? 1f;

    private int FreeDuck()
    {
        for (int i = 0; i < MaxDucked; i++) if (_duckedSerial[i] == 0) return i;
        return -1;
    }

    /// <summary>Brings the ducked catches up to their row's volume once the hit's attack has passed.</summary>
    private void UpdateDucked(SoundComponent sound, float now)
    {
        for (int i = 0; i < MaxDucked; i++)
        {
            if (_duckedSerial[i] == 0) continue;
            if (float.IsNaN(_catchVolume)) _catchVolume = CatchVolume();
            float k = Math.Clamp((now - _duckedAt[i] - CatchDuckHoldSeconds) / CatchDuckRiseSeconds, 0f, 1f);
            float gain = CatchDuckGain + (1f - CatchDuckGain) * k * k * (3f - 2f * k);
            if (!sound.SetVolumeInSoundGroup(_duckedSerial[i], _catchVolume * gain) || k >= 1f) _duckedSerial[i] = 0;
        }
    }

    private void UpdateMusic(SoundComponent sound, float dt)
    {
        MusicId wanted = WantedTrack();
        bool stopped = World.Time.TimeScale <= 0f;
        // Fade toward silence to change track or while time stands still; else toward full.
        float target = stopped || wanted != _track ? 0f : 1f;
        float step = dt / MusicFadeSeconds;
        float gain = target > _musicGain ? MathF.Min(target, _musicGain + step) : MathF.Max(target, _musicGain - step);

        if (_track != wanted && (_musicSerial == 0 || gain <= 0f))
        {
            // The track left is held where it is, to go on from there when it is wanted again.
            MusicId backTrack = _heldTrack;
            int backSerial = _heldSerial;
            _heldTrack = MusicId.None;
            _heldSerial = 0;
            if (backSerial != 0 && backTrack != wanted) sound.StopSound(backSerial);
            if (_musicSerial != 0)
            {
                if (!_musicHeld) sound.PauseSound(_musicSerial);
                _heldTrack = _track;
                _heldSerial = _musicSerial;
            }
            _musicSerial = 0;
            _track = wanted;
            _musicHeld = false;
            gain = 0f;
            if (backTrack == wanted && backSerial != 0)
            {
                _musicSerial = backSerial;
                _musicHeld = true; // resumed below, from the bar it stopped at
            }
            else if (!stopped) StartTrack(sound);
        }
        else if (_musicSerial == 0 && !stopped)
        {
            StartTrack(sound);
        }

        if (_musicSerial == 0) { _musicGain = gain; return; }
        if (stopped && gain <= 0f)
        {
            // Held, not stopped: it goes on from the same bar when time runs again.
            if (!_musicHeld) sound.PauseSound(_musicSerial);
            _musicHeld = true;
        }
        else if (_musicHeld && !stopped)
        {
            sound.SetVolumeInSoundGroup(_musicSerial, gain);
            sound.ResumeSound(_musicSerial);
            _musicHeld = false;
        }
        if (gain != _musicGain) sound.SetVolumeInSoundGroup(_musicSerial, gain);
        _musicGain = gain;
    }

    private void StartTrack(SoundComponent sound)
    {
        // A track without a table row is reported once, not tried (and warned about) every frame.
        if (_missingTrack == _track) return;
        int? serial = sound.PlayMusic((int)_track, 0f);
        if (serial is null) _missingTrack = _track;
        _musicSerial = serial ?? 0;
    }

    /// <summary>The theme of the first open form that has one (the upgrade shop's), else the sea's.</summary>
    private MusicId WantedTrack() =>
        FormOpen(UIFormId.UpgradeForm, ref _upgradeFormAsset) ? MusicId.Home
        : MusicId.Sea;

    /// <summary>Whether the form is open; its asset name is looked up once and kept in <paramref name="asset"/>.</summary>
    private static bool FormOpen(UIFormId id, ref string? asset)
    {
        UIComponent? ui = FrameworkComponents.Get<UIComponent>();
        if (ui is null) return false;
        if (asset is null)
        {
            DRUIForm? row = FrameworkComponents.Get<DataTableComponent>()?.GetDataTable<DRUIForm>()?.GetDataRow((int)id);
            if (row is null) return false;
            asset = row.AssetPath;
        }
        return ui.HasUIForm(asset);
    }

    // ---- Playing ----

    private float Pitch(float low, float high) => low + (high - low) * (float)_random.NextDouble();

    private void PlayAt(SoundId id, float pitch) => Sound?.PlaySound((int)id, pitch);

    private void PlayUI(UISoundId id) => Sound?.PlayUISound((int)id);

    private void PlaySpaced(SoundId id, ref float last, float spacing, float lowPitch, float highPitch)
    {
        float now = World.Time.RealTime;
        if (now - last < spacing) return;
        last = now;
        PlayAt(id, Pitch(lowPitch, highPitch));
    }

    private void PlayStreak(SoundId id, ref float last, ref int streak, float spacing, float pitchStep, float maxPitch)
    {
        float now = World.Time.RealTime;
        if (now - last < spacing) return;
        streak = now - last > StreakGap ? 0 : streak + 1;
        last = now;
        PlayAt(id, MathF.Min(maxPitch, 1f + pitchStep * streak));
    }
}
