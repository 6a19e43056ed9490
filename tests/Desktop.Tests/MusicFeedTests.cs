using System.Diagnostics;
using KTGF.Desktop;
using Xunit;

namespace KTGF.Tests;

/// <summary>The music's feed and the mix's limiter, as the audio device's thread would drive them.</summary>
public class MusicFeedTests
{
    private const int Rate = 48000;
    private const int Block = 480; // what a device asks for every 10 ms

    /// <summary>A mono track whose every sample says where it is, so a gap or a jump in the output shows.</summary>
    private static MusicTrack Ramp(int frames)
    {
        var s = new float[frames];
        for (int i = 0; i < frames; i++) s[i] = (i + 1) / (float)frames;
        return new MusicTrack(s, 1, Rate);
    }

    [Fact]
    public void TheMusicPlaysOnWhileTheFrameLoopStalls()
    {
        var track = Ramp(Rate * 10);
        var mixer = new MusicMixer(Rate);
        int voice = mixer.Start(track, 1f);
        var heard = new List<float>();
        int underruns = 0;
        using var done = new ManualResetEventSlim();
        var device = new Thread(() =>
        {
            var buffer = new float[2 * Block];
            var clock = Stopwatch.StartNew();
            long due = 0;
            while (!done.IsSet)
            {
                mixer.Read(buffer);
                for (int f = 0; f < Block; f++)
                {
                    if (buffer[2 * f] == 0f) underruns++;
                    heard.Add(buffer[2 * f]);
                }
                due += 10;
                int wait = (int)(due - clock.ElapsedMilliseconds);
                if (wait > 0) Thread.Sleep(wait);
            }
        })
        { IsBackground = true };
        device.Start();

        // The frame loop: ten frames that each stall for a quarter of a second, touching the music as a frame does.
        for (int frame = 0; frame < 10; frame++)
        {
            mixer.SetVolume(voice, 1f);
            Thread.Sleep(250);
        }
        done.Set();
        device.Join();

        Assert.Equal(0, underruns);
        Assert.True(heard.Count > Rate, $"the device got {heard.Count} frames in 2.5 s");
        for (int i = 1; i < heard.Count; i++)
            Assert.True(Math.Abs(heard[i] - heard[i - 1] - 1f / track.Frames) < 1e-6f, $"a jump at frame {i}: {heard[i - 1]} then {heard[i]}");
    }

    [Fact]
    public void APausedTrackGoesOnFromWhereItStopped()
    {
        var track = Ramp(Rate);
        var mixer = new MusicMixer(Rate);
        int voice = mixer.Start(track, 1f);
        var buffer = new float[2 * Block];
        mixer.Read(buffer);
        float last = buffer[^2];
        mixer.Pause(voice, true);
        mixer.Read(buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));
        Assert.False(mixer.IsPlaying(voice));
        mixer.Pause(voice, false);
        mixer.Read(buffer);
        Assert.Equal(last + 1f / track.Frames, buffer[0], 6);
        Assert.Equal(2.0 * Block / Rate, mixer.PositionSeconds(voice)!.Value, 6);
    }

    [Fact]
    public void ALoopRunsOnOverItsEndAndAVolumeChangeGlidesOverABlock()
    {
        var track = Ramp(Block + 10);
        var mixer = new MusicMixer(Rate);
        int voice = mixer.Start(track, 1f);
        var buffer = new float[2 * Block];
        mixer.Read(buffer);
        mixer.SetVolume(voice, 0f);
        mixer.Read(buffer);
        // Back at the start after the loop point, then down to silence by the end of the block, never at once.
        Assert.Equal(1f / track.Frames, buffer[2 * 10] / (1f - 11f / Block), 4);
        Assert.Equal(0f, buffer[^2], 6);
        for (int f = 1; f < Block; f++) Assert.True(buffer[2 * f] - buffer[2 * f - 2] < 0.01f || f == 10);
        Assert.True(mixer.IsPlaying(voice));
    }

    [Theory]
    [InlineData(40, 0.5f)]   // a shower of coins at full volume, all at once
    [InlineData(8, 0.9f)]
    [InlineData(1, 3f)]      // one sound far over full scale
    public void TheLimiterKeepsStackedSoundsBelowMinusOneDecibel(int stacked, float amplitude)
    {
        var limiter = new BusLimiter(Rate);
        float[] mix = Stack(stacked, amplitude, Rate);
        limiter.Process(mix);
        float peak = 0;
        foreach (float s in mix) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.True(20 * MathF.Log10(peak) < -1f, $"peak {20 * MathF.Log10(peak):0.00} dBFS");
        // Some sound is left: the limiter turns it down, it does not cut it off.
        Assert.True(peak > 0.5f * limiter.Ceiling);
    }

    [Fact]
    public void AMixUnderTheCeilingPassesUnchanged()
    {
        var limiter = new BusLimiter(Rate);
        float[] mix = Stack(3, 0.27f, Rate);
        float[] before = (float[])mix.Clone();
        limiter.Process(mix);
        int delay = (int)(Rate * BusLimiter.LookaheadSeconds);
        for (int i = 0; i + 2 * delay < mix.Length; i++) Assert.Equal(before[i], mix[i + 2 * delay]);
        Assert.Equal(1f, limiter.Gain);
    }

    /// <summary>A second of stereo: copies of a decaying tone, each starting 6 ms after the last.</summary>
    private static float[] Stack(int copies, float amplitude, int rate)
    {
        var mix = new float[2 * rate];
        for (int c = 0; c < copies; c++)
        {
            int start = c * rate * 6 / 1000;
            for (int f = start; f < rate; f++)
            {
                float t = (f - start) / (float)rate;
                float s = amplitude * MathF.Exp(-t * 8f) * MathF.Sin(2 * MathF.PI * (1200f + 30f * c) * t);
                mix[2 * f] += s;
                mix[2 * f + 1] += s;
            }
        }
        return mix;
    }
}
