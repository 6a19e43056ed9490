using KTGF.Engine;

namespace KTGF;

/// <summary>Where the game keeps what one run owns: in the current world, so runs side by side share nothing.</summary>
public static class PerWorld
{
    /// <summary>The current world's <typeparamref name="T"/>, made on first use.</summary>
    public static T Get<T>() where T : class, new() =>
        (World.Current ?? throw new InvalidOperationException("No current world: the game's state belongs to one.")).Service<T>();
}
