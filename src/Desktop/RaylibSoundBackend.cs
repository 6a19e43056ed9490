/*
 * Play starts a file and files its state in _playing under a new handle, which the other calls use
 * to find it again. One-shot sounds are aliases of a source cached in _sounds, while each looping
 * play opens its own music stream. Update must run every frame: it refills the streams and
 * releases one-shots that have ended. Unknown or finished handles are ignored, so callers may keep
 * stale ones. Unload ends everything and frees the cached sources.
 */
using KTGF.Engine;
using KTGF.Framework;
using Raylib_cs;

namespace KTGF.Desktop;

/// <summary>
/// Plays the framework's sounds on the window's audio device: one-shot files as sounds, looping
/// ones as streamed music (advanced every frame by <see cref="Update"/>). Files are read once.
/// </summary>
internal sealed class RaylibSoundBackend : ISoundBackend
{
    private struct Playing
    {
        public bool IsMusic;
        public bool Paused;
        public float Volume;
        public Sound Sound;
        public Music Music;
    }

    /// <summary>
    /// Loaded sources by exact, case-sensitive path. They stay loaded until Unload, because the
    /// aliases play from their samples.
    /// </summary>
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Playing> _playing = new();
    /// <summary>
    /// Scratch list for Update, kept as a field so that no list is allocated per frame.
    /// </summary>
    private readonly List<int> _finished = new();
    /// <summary>
    /// Starts at 1 because Play returns 0 for a file that cannot be loaded; 0 therefore never
    /// matches an entry.
    /// </summary>
    private int _nextHandle = 1;

    public int Play(string fullFilePath, float volume, float pitch, bool loop)
    {
        var p = new Playing { IsMusic = loop, Volume = volume };
        if (loop)
        {
            Music music = Raylib.LoadMusicStream(fullFilePath);
            if (!Raylib.IsMusicValid(music)) { Log.Warning($"Cannot play {fullFilePath}."); return 0; }
            // A looping stream does not end by itself, so it plays until Stop or Unload.
            music.Looping = true;
            Raylib.SetMusicVolume(music, volume);
            Raylib.SetMusicPitch(music, pitch);
            Raylib.PlayMusicStream(music);
            p.Music = music;
        }
        else
        {
            if (!_sounds.TryGetValue(fullFilePath, out Sound source))
            {
                source = Raylib.LoadSound(fullFilePath);
                if (!Raylib.IsSoundValid(source)) { Log.Warning($"Cannot play {fullFilePath}."); return 0; }
                _sounds[fullFilePath] = source;
            }
            // An alias shares the samples but plays on its own, so a sound can overlap itself.
            Sound alias = Raylib.LoadSoundAlias(source);
            Raylib.SetSoundVolume(alias, volume);
            Raylib.SetSoundPitch(alias, pitch);
            Raylib.PlaySound(alias);
            p.Sound = alias;
        }
        int handle = _nextHandle++;
        _playing[handle] = p;
        return handle;
    }

    public void Stop(int handle)
    {
        // Removing the entry first means a second Stop with the same handle finds nothing and
        // cannot release twice.
        if (!_playing.Remove(handle, out Playing p)) return;
        Release(p);
    }

    public void SetVolume(int handle, float volume)
    {
        if (!_playing.TryGetValue(handle, out Playing p)) return;
        p.Volume = volume;
        // Playing is a struct, so p is a copy and the change must be written back.
        _playing[handle] = p;
        Apply(p, volume);
    }

    public void Pause(int handle)
    {
        if (!_playing.TryGetValue(handle, out Playing p) || p.Paused) return;
        if (p.IsMusic) Raylib.PauseMusicStream(p.Music);
        else Raylib.PauseSound(p.Sound);
        p.Paused = true;
        _playing[handle] = p;
    }

    public void Resume(int handle)
    {
        if (!_playing.TryGetValue(handle, out Playing p) || !p.Paused) return;
        if (p.IsMusic) Raylib.ResumeMusicStream(p.Music);
        else Raylib.ResumeSound(p.Sound);
        p.Paused = false;
        _playing[handle] = p;
    }

    /// <summary>
    /// A paused entry reports false here although it is still held and can be resumed.
    /// </summary>
    public bool IsPlaying(int handle) =>
        _playing.TryGetValue(handle, out Playing p) && !p.Paused
        && (p.IsMusic ? Raylib.IsMusicStreamPlaying(p.Music) : Raylib.IsSoundPlaying(p.Sound));

    private static void Apply(Playing p, float volume)
    {
        if (p.IsMusic) Raylib.SetMusicVolume(p.Music, volume);
        else Raylib.SetSoundVolume(p.Sound, volume);
    }

    /// <summary>Feeds the music streams and drops finished sounds; once per frame.</summary>
    public void Update()
    {
        foreach (KeyValuePair<int, Playing> kv in _playing)
        {
            // Raylib reports a paused sound as not playing, so the Paused test keeps it from being
            // dropped before Resume.
            if (kv.Value.IsMusic) Raylib.UpdateMusicStream(kv.Value.Music);
            else if (!kv.Value.Paused && !Raylib.IsSoundPlaying(kv.Value.Sound)) _finished.Add(kv.Key);
        }
        if (_finished.Count == 0) return;
        // Stopped only after the loop, so _playing is not changed while it is being enumerated.
        foreach (int h in _finished) Stop(h);
        _finished.Clear();
    }

    private static void Release(Playing p)
    {
        if (p.IsMusic)
        {
            Raylib.StopMusicStream(p.Music);
            Raylib.UnloadMusicStream(p.Music);
        }
        else
        {
            Raylib.StopSound(p.Sound);
            Raylib.UnloadSoundAlias(p.Sound);
        }
    }

    /// <summary>
    /// Fades everything that plays down to silence over <paramref name="seconds"/>, feeding the music
    /// streams meanwhile, so quitting ends the sound softly instead of cutting it off.
    /// </summary>
    public void FadeOut(float seconds)
    {
        if (_playing.Count == 0 || seconds <= 0f) return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            // With seconds = 2, after 1 s k is 0.5 and the gain 0.25, so a volume of 0.8 is set to
            // 0.2.
            float k = 1f - (float)clock.Elapsed.TotalSeconds / seconds;
            if (k <= 0f) break;
            // An ease-out curve: loudness falls evenly to the ear.
            float gain = k * k;
            foreach (Playing p in _playing.Values)
            {
                // Scales from the stored volume, which stays unchanged, so the gains do not
                // compound from step to step.
                Apply(p, p.Volume * gain);
                if (p.IsMusic) Raylib.UpdateMusicStream(p.Music);
            }
            Thread.Sleep(10);
        }
        // The last step may leave a small gain, so the volume is set to exactly zero.
        foreach (Playing p in _playing.Values) Apply(p, 0f);
    }

    public void Unload()
    {
        // Aliases go before the sources whose samples they share.
        foreach (Playing p in _playing.Values) Release(p);
        _playing.Clear();
        foreach (Sound s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
    }
}
