/*
 * Checks how raw input reports become per-frame key states and finger events, and how scale tweens
 * replace one another. Tests report keys through world.Input and touches through the HeadlessHost,
 * then run frames; a report only shows its effect once a frame has run. Several reports between
 * two frames are queued and may be spread over later frames, so short taps are not lost. Finger
 * events are written to lists as strings, which fixes their order as well as their values.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class InputAndTweenTests
{
    [Fact]
    public void KeysArePressedHeldAndReleasedOnTheRightFrames()
    {
        var world = new World();
        var host = new HeadlessHost(world);
        world.Input.SetKey(Key.Space, true);
        host.RunFrame();
        Assert.True(world.Input.GetKeyDown(Key.Space));
        Assert.True(world.Input.GetKey(Key.Space));
        // No new report is made, so the press edge is gone after one frame while the key still
        // reads as held.
        host.RunFrame();
        Assert.False(world.Input.GetKeyDown(Key.Space));
        Assert.True(world.Input.GetKey(Key.Space));
        world.Input.SetKey(Key.Space, false);
        host.RunFrame();
        Assert.True(world.Input.GetKeyUp(Key.Space));
        Assert.False(world.Input.GetKey(Key.Space));
    }

    [Fact]
    public void FingersReportDownEveryFrameUpdatesAndUpWithTheControlFlag()
    {
        var world = new World();
        var host = new HeadlessHost(world);
        var events = new List<string>();
        // Points left of x = 100 count as lying over a control. Finger 0 starts at 200 and finger
        // 3 at 50, which gives the False and True flags below.
        world.Input.OverControlTest = p => p.X < 100;
        world.Input.FingerDown += f => events.Add($"down{f.Index}:{f.StartedOverControl}");
        world.Input.FingerUpdate += f => events.Add($"update{f.Index}:{f.ScreenPosition.X}");
        world.Input.FingerUp += f => events.Add($"up{f.Index}");

        host.FingerDown(0, new Vector2(200, 10));
        host.RunFrame();
        host.FingerMove(0, new Vector2(250, 10));
        host.FingerDown(3, new Vector2(50, 10));
        host.RunFrame();
        host.FingerUp(0, new Vector2(260, 10));
        host.RunFrame();

        // One row per frame. A finger gets an update in its down frame and also when it has not
        // moved, but none in the frame it lifts; ups come after the updates of the other fingers.
        Assert.Equal(new[]
        {
            "down0:False", "update0:200",
            "down3:True", "update0:250", "update3:50",
            "update3:50", "up0",
        }, events);
    }

    /// <summary>
    /// Both reports arrive before the frame runs. Applying only the final state would hide the tap,
    /// so the press is shown in one frame and the release in the next.
    /// </summary>
    [Fact]
    public void AKeyTappedBetweenTwoFramesReadsAsOnePressThenARelease()
    {
        var world = new World();
        var host = new HeadlessHost(world);
        world.Input.SetKey(Key.Escape, true);
        world.Input.SetKey(Key.Escape, false);
        host.RunFrame();
        Assert.True(world.Input.GetKeyDown(Key.Escape));
        host.RunFrame();
        Assert.True(world.Input.GetKeyUp(Key.Escape));
        Assert.False(world.Input.GetKey(Key.Escape));
        host.RunFrame();
        Assert.False(world.Input.GetKeyDown(Key.Escape) || world.Input.GetKeyUp(Key.Escape));

        // Two taps one frame apart: the second waits for the first's release, then reads as its own press.
        world.Input.SetKey(Key.Escape, true);
        world.Input.SetKey(Key.Escape, false);
        host.RunFrame();
        Assert.True(world.Input.GetKeyDown(Key.Escape));
        world.Input.SetKey(Key.Escape, true);
        world.Input.SetKey(Key.Escape, false);
        // This frame shows the first tap's release; the second press stays queued until the next
        // one.
        host.RunFrame();
        Assert.True(world.Input.GetKeyUp(Key.Escape));
        host.RunFrame();
        Assert.True(world.Input.GetKeyDown(Key.Escape));
        host.RunFrame();
        Assert.True(world.Input.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void PointerReportsAreReplayedInOrderSoAQuickDoubleTapKeepsEveryDownAndUp()
    {
        var world = new World();
        var host = new HeadlessHost(world);
        var events = new List<string>();
        world.Input.FingerDown += f => events.Add($"down{f.Index}:{f.StartScreenPosition.X}");
        world.Input.FingerUp += f => events.Add($"up{f.Index}:{f.ScreenPosition.X}");

        // Two taps of the same finger between frames: the second waits a frame, so the order holds.
        host.FingerDown(0, new Vector2(10, 10));
        host.FingerUp(0, new Vector2(11, 10));
        host.FingerDown(0, new Vector2(20, 10));
        host.FingerUp(0, new Vector2(21, 10));
        host.FingerDown(2, new Vector2(30, 10));
        host.RunFrame();
        Assert.Equal(new[] { "down0:10", "up0:11" }, events);
        host.RunFrame();
        // Finger 2's touch was reported after finger 0's second tap, so it waits with it. Within
        // the frame downs are raised before ups, which puts down2 ahead of up0.
        Assert.Equal(new[] { "down0:10", "up0:11", "down0:20", "down2:30", "up0:21" }, events);
        // Finger 0 has lifted, so only finger 2 is still listed.
        Assert.Single(world.Input.Fingers);
    }

    /// <summary>
    /// Finger objects are reused for later touches. One that is lifting must not be handed to a
    /// touch starting in the same frame, or its up event would report the new touch's data.
    /// </summary>
    [Fact]
    public void ALiftedFingerServesALaterTouchAfreshButNotOneInItsOwnUpFrame()
    {
        var world = new World();
        var host = new HeadlessHost(world, 0.1f);
        var events = new List<string>();
        var downs = new List<Finger>();
        // Values are turned into text during the event, because the same Finger object may
        // describe another touch later; the object itself is kept only to compare identities.
        world.Input.FingerDown += f => { downs.Add(f); events.Add($"down{f.Index}:{f.StartScreenPosition.X}:{f.Age}:{f.IsDown}"); };
        world.Input.FingerUp += f => events.Add($"up{f.Index}:{f.ScreenPosition.X}:{f.IsDown}");

        host.FingerDown(0, new Vector2(10, 10));
        host.RunFrames(3);
        // Finger 0 lifts in the same frame finger 1 touches: each event reads its own touch.
        host.FingerUp(0, new Vector2(12, 10));
        host.FingerDown(1, new Vector2(40, 10));
        host.RunFrame();
        Assert.NotSame(downs[0], downs[1]);
        host.FingerUp(1, new Vector2(41, 10));
        host.RunFrame();
        // A later touch by another index starts from nothing: no age, its own start point.
        host.FingerDown(7, new Vector2(70, 10));
        host.RunFrame();

        Assert.Equal(new[] { "down0:10:0:True", "down1:40:0:True", "up0:12:False", "up1:41:False", "down7:70:0:True" }, events);
        // The third touch has index 7 but runs on one of the two earlier objects, and its age of 0
        // above shows that the old state was cleared.
        Assert.Contains(downs[2], new[] { downs[0], downs[1] });
        Assert.Equal(7, Assert.Single(world.Input.Fingers).Index);
    }

    [Fact]
    public void ANewScaleTweenReplacesTheRunningOne()
    {
        var world = new World();
        var host = new HeadlessHost(world, 0.1f);
        var obj = new SceneObject(world, "t");
        Tween first = world.Tweens.ScaleTo(obj.Transform, 3f, 1f);
        bool firstDone = false;
        first.OnComplete = () => firstDone = true;
        host.RunFrames(3);
        float midway = obj.Transform.LocalScale.X;
        // The range only asks that the tween is under way, between the starting scale of 1 and the
        // target of 3, without fixing its curve.
        Assert.InRange(midway, 1.01f, 2.99f);

        Tween second = world.Tweens.ScaleTo(obj.Transform, 0f, 0.5f);
        // Ten frames make one second, enough for the half-second tween and past the end of the
        // first, so a first tween still running would have disturbed the final zero scale.
        host.RunFrames(10);
        Assert.True(first.IsDone);
        // A replaced tween reads as done, yet its completion callback is not called.
        Assert.False(firstDone);
        Assert.True(second.IsDone);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
    }
}
