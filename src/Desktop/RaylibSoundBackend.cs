using KTGF.Engine;
using KTGF.Framework;
using Raylib_cs;

namespace KTGF.Desktop;

/// <summary>
/// Plays the framework's sounds on the window's audio device: one-shot files as sounds, looping ones
/// as music through the <see cref="MusicMixer"/> that the device's own thread pulls, so the music never
/// waits for a frame. Files are read once.
/// </summary>
internal sealed class RaylibSoundBackend : ISoundBackend
{
    private struct Playing
    {
        public bool IsMusic;
        public bool Paused;
        public float Volume;
        public Sound Sound;
        public int Voice;
    }

    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MusicTrack?> _tracks = new(StringComparer.Ordinal);
    private MusicMixer? _music;
    private readonly Dictionary<int, Playing> _playing = new();
    private readonly List<int> _finished = new();
    private int _nextHandle = 1;

    public int Play(string fullFilePath, float volume, float pitch, bool loop)
    {
        var p = new Playing { IsMusic = loop, Volume = volume };
        if (loop)
        {
            if (Track(fullFilePath) is not { } track) { Log.Warning($"Cannot play {fullFilePath}."); return 0; }
            _music ??= DeviceMix.Music(track.SampleRate);
            p.Voice = _music.Start(track, volume, pitch, loop: true);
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
        if (p.IsMusic) _music!.Pause(p.Voice, true);
        else Raylib.PauseSound(p.Sound);
        p.Paused = true;
        _playing[handle] = p;
    }

    public void Resume(int handle)
    {
        if (!_playing.TryGetValue(handle, out Playing p) || !p.Paused) return;
        if (p.IsMusic) _music!.Pause(p.Voice, false);
        else Raylib.ResumeSound(p.Sound);
        p.Paused = false;
        _playing[handle] = p;
    }

    public bool IsPlaying(int handle) =>
        _playing.TryGetValue(handle, out Playing p) && !p.Paused
        && (p.IsMusic ? _music!.IsPlaying(p.Voice) : (bool)Raylib.IsSoundPlaying(p.Sound));

    private void Apply(Playing p, float volume)
    {
        if (p.IsMusic) _music!.SetVolume(p.Voice, volume);
        else Raylib.SetSoundVolume(p.Sound, volume);
    }

    /// <summary>Drops finished sounds; once per frame (the music needs nothing from the frame).</summary>
    public void Update()
    {
        foreach (KeyValuePair<int, Playing> kv in _playing)
            if (!kv.Value.IsMusic && !kv.Value.Paused && !Raylib.IsSoundPlaying(kv.Value.Sound)) _finished.Add(kv.Key);
        if (_finished.Count == 0) return;
        foreach (int h in _finished) Stop(h);
        _finished.Clear();
    }

    private void Release(Playing p)
    {
        if (p.IsMusic) _music!.Stop(p.Voice);
        else
        {
            Raylib.StopSound(p.Sound);
            Raylib.UnloadSoundAlias(p.Sound);
        }
    }

    /// <summary>
    /// Fades everything that plays down to silence over <paramref name="seconds"/>, so quitting ends the
    /// sound softly instead of cutting it off.
    /// </summary>
    public void FadeOut(float seconds)
    {
        if (_playing.Count == 0 || seconds <= 0f) return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            float k = 1f - (float)clock.Elapsed.TotalSeconds / seconds;
            if (k <= 0f) break;
            // An ease-out curve: loudness falls evenly to the ear.
            float gain = k * k;
            foreach (Playing p in _playing.Values) Apply(p, p.Volume * gain);
            Thread.Sleep(10);
        }
        foreach (Playing p in _playing.Values) Apply(p, 0f);
    }

    public void Unload()
    {
        foreach (Playing p in _playing.Values) Release(p);
        _playing.Clear();
        foreach (Sound s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        _tracks.Clear();
    }

    /// <summary>The file decoded into memory once (null when it cannot be read), as stereo or mono floats.</summary>
    private unsafe MusicTrack? Track(string path)
    {
        if (_tracks.TryGetValue(path, out MusicTrack? track)) return track;
        Wave wave = Raylib.LoadWave(path);
        if (Raylib.IsWaveValid(wave))
        {
            if (wave.Channels > 2) Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 32, 2);
            float* samples = Raylib.LoadWaveSamples(wave);
            var data = new float[(long)wave.SampleCount * wave.Channels];
            new ReadOnlySpan<float>(samples, data.Length).CopyTo(data);
            Raylib.UnloadWaveSamples(samples);
            track = new MusicTrack(data, (int)wave.Channels, (int)wave.SampleRate);
            Log.Info($"Music {Path.GetFileName(path)}: {track.Seconds:0.0} s decoded.");
        }
        Raylib.UnloadWave(wave);
        _tracks[path] = track;
        return track;
    }
}
