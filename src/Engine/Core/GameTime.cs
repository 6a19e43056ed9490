namespace KTGF.Engine;

/// <summary>The clock of one world. All values are in seconds.</summary>
public sealed class GameTime
{
    /// <summary>Scaled game time at the start of this frame.</summary>
    public float Time { get; private set; }

    /// <summary>Scaled duration of this frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled duration of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Unscaled time since the world started.</summary>
    public float RealTime { get; private set; }

    /// <summary>Length of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    private float _levelLoadTime;

    /// <summary>Scaled time since the most recent scene load finished.</summary>
    public float TimeSinceLevelLoad => Time - _levelLoadTime;

    internal void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        Time += DeltaTime;
        RealTime += unscaledDelta;
    }

    /// <summary>Sets the physics step's delta for the duration of the physics phase.</summary>
    internal float SwapDelta(float delta)
    {
        float old = DeltaTime;
        DeltaTime = delta;
        return old;
    }

    public void MarkLevelLoaded() => _levelLoadTime = Time;
}
