/*
 * Checks that recorded input plays back exactly and that broken recordings are refused. The main
 * test drives a world for four frames with an InputRecorder attached, then feeds the file through
 * InputReplay into a second world with the same seed and compares a text description of every
 * frame. The other test writes malformed text and checks the FormatException.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class InputRecordingTests
{
    [Fact]
    public void AReplayFeedsEachFrameTheInputItReadWhenRecorded()
    {
        // The random part of the name keeps test runs from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), "ktgf-rec-" + Guid.NewGuid().ToString("N") + ".txt");
        var recorded = new List<string>();
        var world = new World(seed: 5);
        // The using block ends before the file is loaded, so the recorder has been disposed and
        // has finished writing.
        using (var recorder = new InputRecorder(path, seed: 5, world.Input, devMode: true))
        {
            // A host feeding keys every frame (only changes are kept) and a finger dragged across two frames.
            for (int frame = 0; frame < 4; frame++)
            {
                world.Input.SetKey(Key.Space, frame is 1 or 2);
                world.Input.SetKey(Key.A, false);
                if (frame == 1) world.Input.SetPointer(0, new Vector2(10.5f, 20.25f), true);
                // One third has no exact decimal form, so it tests that floats survive being
                // written as text.
                if (frame == 2) world.Input.SetPointer(0, new Vector2(1f / 3f, 40f), true);
                if (frame == 3) world.Input.SetPointer(0, new Vector2(1f / 3f, 40f), false);
                world.Input.SetGamepadDirection(frame == 2 ? new Vector2(0.5f, -1f) : Vector2.Zero);
                world.Screen.Width = 540 + frame;
                // The frame is recorded after its input has been set and before Step reads it.
                recorder.BeginFrame(0.01f * (frame + 1), world.Screen.Width, world.Screen.Height);
                world.Step(0.01f * (frame + 1));
                // Taken between Step and EndFrame in both loops, so the two descriptions are of
                // the same moment in a frame.
                recorded.Add(Describe(world));
                world.EndFrame();
            }
        }

        InputReplay replay = InputReplay.Load(path);
        Assert.Equal((5, 4, true), (replay.Seed, replay.FrameCount, replay.DevMode));
        var again = new World(replay.Seed);
        var played = new List<string>();
        // BeginFrame applies the next frame's input and size to the world and hands back its time
        // step; it returns false when no frames are left.
        while (replay.BeginFrame(again, out float dt))
        {
            again.Step(dt);
            played.Add(Describe(again));
            again.EndFrame();
        }
        Assert.Equal(recorded, played);
        Assert.Contains("finger 0 at <0.33333334, 40>", played[2]); // floats come back exactly
        Assert.Contains("pad <0.5, -1>", played[2]);
        File.Delete(path);
    }

    /// <summary>
    /// Only what appears in this text is compared between recording and replay, so a new kind of
    /// recorded input has to be added here to be covered.
    /// </summary>
    private static string Describe(World w)
    {
        string fingers = string.Join(";", w.Input.Fingers.Select(f => $"finger {f.Index} at {f.ScreenPosition}"));
        return $"dt {w.Time.UnscaledDeltaTime} screen {w.Screen.Width} space {w.Input.GetKey(Key.Space)}/{w.Input.GetKeyDown(Key.Space)} pad {w.Input.GamepadDirection} {fingers}";
    }

    [Theory]
    [InlineData("seed 1\nf 0.016 540 960\n", "not an input recording")]
    [InlineData("KTGF input 1\nf 0.016 540 960\n", "no seed")]
    [InlineData("KTGF input 1\nseed 1\nk 3 1\n", "line 3")] // an event before any frame
    [InlineData("KTGF input 1\nseed 1\nf 0 540 960\n", "positive")]
    [InlineData("KTGF input 1\nseed 1\nf 0.016 540 960\np 0 1 2 yes\n", "line 4")]
    [InlineData("KTGF input 1\nseed 1\nf 0.016 540 960\nk 99999 1\n", "unknown key")]
    public void AMalformedRecordingIsRefusedWithItsLine(string text, string expected)
    {
        string path = Path.Combine(Path.GetTempPath(), "ktgf-bad-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, text);
        var e = Assert.Throws<FormatException>(() => InputReplay.Load(path));
        Assert.Contains(expected, e.Message);
        File.Delete(path);
    }
}
