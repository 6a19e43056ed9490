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
}
