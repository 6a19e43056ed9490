using Raylib_cs;

namespace KTGF.Desktop;

/// <summary>A music file decoded once into memory: interleaved float samples at the file's own rate.</summary>
public sealed class MusicTrack
{
    public MusicTrack(float[] samples, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "one or two channels");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int Frames => Samples.Length / Channels;
    public double Seconds => Frames / (double)SampleRate;

    /// <summary>A music file (any format the drawing library decodes) as stereo or mono floats; null when it cannot be read.</summary>
    public static unsafe MusicTrack? Load(string path)
    {
        Wave wave = Raylib.LoadWave(path);
        if (!Raylib.IsWaveValid(wave)) return null;
        try
        {
            if (wave.Channels > 2) Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 32, 2);
            float* samples = Raylib.LoadWaveSamples(wave);
            long first = 0, frames = wave.SampleCount;
            // An MP3 carries the encoder's and the decoder's silence around the music: cut, so the loop is seamless.
            if (path.EndsWith(".mp3", StringComparison.OrdinalIgnoreCase)
                && Mp3Trim.TryFind(File.ReadAllBytes(path), wave.SampleCount, out long start, out long length))
                (first, frames) = (start, length);
            var data = new float[frames * wave.Channels];
            new ReadOnlySpan<float>(samples + first * wave.Channels, data.Length).CopyTo(data);
            Raylib.UnloadWaveSamples(samples);
            return new MusicTrack(data, (int)wave.Channels, (int)wave.SampleRate);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
