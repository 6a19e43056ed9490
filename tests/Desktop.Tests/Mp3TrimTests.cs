using KTGF.Desktop;
using Raylib_cs;
using Xunit;

namespace KTGF.Tests;

/// <summary>MP3 music is cut to the samples the encoder was given, so a loop runs on with no pause at its seam.</summary>
public class Mp3TrimTests
{
    private const int Rate = 22050;

    private static unsafe float[] Decode(string path, out long frames)
    {
        Wave wave = Raylib.LoadWave(path);
        Assert.True(Raylib.IsWaveValid(wave), path);
        float* samples = Raylib.LoadWaveSamples(wave);
        var data = new float[(long)wave.SampleCount * wave.Channels];
        new ReadOnlySpan<float>(samples, data.Length).CopyTo(data);
        Raylib.UnloadWaveSamples(samples);
        frames = wave.SampleCount;
        Raylib.UnloadWave(wave);
        return data;
    }

    [Fact]
    public void TheCutStartsOnTheFirstEncodedSampleAndKeepsTheirCount()
    {
        // A 440 Hz sine at 0.6 of full scale from phase 0, 11025 samples, encoded as the music generator encodes.
        string path = Path.Combine(DesktopProcess.FixtureRoot, "tone440.mp3");
        float[] decoded = Decode(path, out long frames);

        Assert.True(Mp3Trim.TryFind(File.ReadAllBytes(path), frames, out long start, out long length));
        Assert.Equal(11025, length);
        // Off by even a few samples, the sine would be out of phase with what was encoded.
        double error = 0;
        for (int i = 0; i < 2000; i++) error += Math.Abs(decoded[start + i] - 0.6 * Math.Sin(2 * Math.PI * 440 * i / Rate));
        Assert.True(error / 2000 < 0.05, $"mean error {error / 2000:0.000}");
    }

    [Theory]
    [InlineData("Sea")]
    [InlineData("Home")]
    public void ShippedMusicCarriesTheTagItsLoopIsCutBy(string track)
    {
        string path = Path.Combine(DesktopProcess.RepoAssets, "Assets", "GameMain", "Music", track + ".mp3");
        Decode(path, out long frames);
        Assert.True(Mp3Trim.TryFind(File.ReadAllBytes(path), frames, out _, out long length));
        Assert.True(length < frames);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'I', (byte)'D', (byte)'3', 4, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0xFF, 0xF3, 0x80, 0xC4, 0, 0, 0, 0, 0, 0, 0, 0, 0, (byte)'J', (byte)'u', (byte)'n', (byte)'k', 0, 0, 0, 0 })]
    public void AFileWithoutTheTagIsPlayedAsDecoded(byte[] file)
    {
        Assert.False(Mp3Trim.TryFind(file, 46080, out long start, out long length));
        Assert.Equal((0, 46080), (start, length));
    }
}
