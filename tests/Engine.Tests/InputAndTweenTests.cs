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

        Assert.Equal(new[]
        {
            "down0:False", "update0:200",
            "down3:True", "update0:250", "update3:50",
            "update3:50", "up0",
        }, events);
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
        Assert.InRange(midway, 1.01f, 2.99f);

        Tween second = world.Tweens.ScaleTo(obj.Transform, 0f, 0.5f);
        host.RunFrames(10);
        Assert.True(first.IsDone);
        Assert.False(firstDone);
        Assert.True(second.IsDone);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
    }
}
