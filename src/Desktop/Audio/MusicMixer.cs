namespace KTGF.Desktop;

/// <summary>
/// Mixes the music tracks into one stereo stream that the audio device's own thread pulls through
/// <see cref="Read"/>. Every track is held decoded in memory, so the stream never waits for the frame loop:
/// a frame that stalls (a load, a busy PC) leaves the music playing on. The frame loop only sends changes
/// (start, stop, volume, pause), each taking a short lock. A paused track keeps its place; a volume change
/// glides over one block, so fades made of per-frame steps sound smooth.
/// </summary>
public sealed class MusicMixer
{
    private sealed class Voice
    {
        public int Id;
        public MusicTrack Track = null!;
        public double Position;   // in the track's frames
        public double Step;       // track frames per output frame
        public bool Loop;
        public bool Paused;
        public bool Ended;
        public float Volume;      // wanted
        public float Gain;        // applied at the end of the last block
    }

    private readonly object _gate = new();
    private readonly List<Voice> _voices = new();
    private int _nextId = 1;
    private long _framesMixed;

    /// <param name="sampleRate">The rate of the stream this mixer fills.</param>
    public MusicMixer(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Stereo frames handed to the device so far.</summary>
    public long FramesMixed => Interlocked.Read(ref _framesMixed);

    /// <summary>Starts a track from its beginning; returns its id (never 0).</summary>
    public int Start(MusicTrack track, float volume, float pitch = 1f, bool loop = true)
    {
        var v = new Voice
        {
            Track = track,
            Step = track.SampleRate / (double)SampleRate * Math.Clamp(pitch, 0.25f, 4f),
            Loop = loop,
            Volume = Math.Clamp(volume, 0f, 1f),
        };
        v.Gain = v.Volume;
        lock (_gate)
        {
            v.Id = _nextId++;
            _voices.Add(v);
        }
        return v.Id;
    }

    public void Stop(int id)
    {
        lock (_gate)
        {
            int i = IndexOf(id);
            if (i >= 0) _voices.RemoveAt(i);
        }
    }

    public void SetVolume(int id, float volume)
    {
        lock (_gate)
        {
            if (Find(id) is { } v) v.Volume = Math.Clamp(volume, 0f, 1f);
        }
    }

    public void Pause(int id, bool paused)
    {
        lock (_gate)
        {
            if (Find(id) is { } v) v.Paused = paused;
        }
    }

    /// <summary>Started, not stopped, not paused and (for a track that does not loop) not at its end.</summary>
    public bool IsPlaying(int id)
    {
        lock (_gate) return Find(id) is { Paused: false, Ended: false };
    }

    /// <summary>Where the track is, in seconds of the track; null when it is not held.</summary>
    public double? PositionSeconds(int id)
    {
        lock (_gate) return Find(id) is { } v ? v.Position / v.Track.SampleRate : null;
    }

    /// <summary>
    /// Fills <paramref name="stereo"/> (interleaved left, right) with the mix of the playing tracks. Called on
    /// the audio device's thread; holds the lock for the block, which the frame loop only takes briefly.
    /// </summary>
    public void Read(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        lock (_gate)
        {
            foreach (Voice v in _voices)
                if (!v.Paused && !v.Ended) Mix(v, stereo, frames);
        }
        Interlocked.Add(ref _framesMixed, frames);
    }

    private static void Mix(Voice v, Span<float> stereo, int frames)
    {
        float[] s = v.Track.Samples;
        int channels = v.Track.Channels;
        int length = v.Track.Frames;
        float g0 = v.Gain, dg = frames > 0 ? (v.Volume - v.Gain) / frames : 0f;
        double pos = v.Position;
        for (int f = 0; f < frames; f++)
        {
            int i = (int)pos;
            if (i >= length)
            {
                if (!v.Loop) { v.Ended = true; break; }
                pos -= length;
                i = (int)pos;
            }
            float t = (float)(pos - i);
            int j = i + 1 < length ? i + 1 : v.Loop ? 0 : i;
            float g = g0 + dg * (f + 1);
            float l = s[i * channels], nl = s[j * channels];
            float left = l + (nl - l) * t;
            float right = left;
            if (channels == 2)
            {
                float r = s[i * 2 + 1], nr = s[j * 2 + 1];
                right = r + (nr - r) * t;
            }
            stereo[2 * f] += left * g;
            stereo[2 * f + 1] += right * g;
            pos += v.Step;
        }
        if (v.Loop && pos >= length) pos -= length;
        v.Position = pos;
        v.Gain = v.Volume;
    }

    private Voice? Find(int id)
    {
        int i = IndexOf(id);
        return i >= 0 ? _voices[i] : null;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _voices.Count; i++) if (_voices[i].Id == id) return i;
        return -1;
    }
}
