namespace KTGF.Engine;

/// <summary>The world's one shared random generator; a seed makes a run repeatable.</summary>
public sealed class EngineRandom
{
    private Random _random;

    public EngineRandom(int? seed = null)
    {
        _random = seed is int s ? new Random(s) : new Random();
    }

    public void InitState(int seed) => _random = new Random(seed);

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => _random.NextDouble();

    /// <summary>Uniform in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();

    /// <summary>Uniform float in [min, max).</summary>
    public float Range(float min, float max) => (float)(min + _random.NextDouble() * (max - min));

    /// <summary>Uniform integer in [min, max), max excluded; min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
}
