using System.Numerics;

namespace KTGF.Engine;

/// <summary>
/// Runs a world without a window at a fixed frame delta, with scripted fingers and keys. Tests and
/// the program's headless mode drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world, float frameDelta = 1f / 60f)
    {
        World = world;
        FrameDelta = frameDelta;
        World.Current = world;
    }

    public World World { get; }
    public float FrameDelta { get; set; }
    public int FramesRun { get; private set; }

    /// <summary>Called between the frame's steps and its end, where a window would draw.</summary>
    public event Action<World>? Drawing;

    public void RunFrame()
    {
        World.Current = World;
        World.Step(FrameDelta);
        Drawing?.Invoke(World);
        World.EndFrame();
        FramesRun++;
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameDelta));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    public void FingerDown(int index, Vector2 screenPosition) => World.Input.SetPointer(index, screenPosition, true);
    public void FingerMove(int index, Vector2 screenPosition) => World.Input.SetPointer(index, screenPosition, true);
    public void FingerUp(int index, Vector2 screenPosition) => World.Input.SetPointer(index, screenPosition, false);

    /// <summary>Holds a key down for one frame, then releases it.</summary>
    public void PressKey(Key key)
    {
        World.Input.SetKey(key, true);
        RunFrame();
        World.Input.SetKey(key, false);
    }
}
