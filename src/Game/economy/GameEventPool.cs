using KTGF.Framework;

namespace KTGF;

/// <summary>Fills the event pool ahead, while a level loads, for events first fired mid-game.</summary>
public static class GameEventPool
{
    /// <summary>Puts new events of the type in the pool until it holds <paramref name="count"/> unused ones.</summary>
    public static void Reserve<T>(int count) where T : class, IReference, new()
    {
        for (int n = ReferencePool.UnusedCount(typeof(T)); n < count; n++) ReferencePool.Release(new T());
    }
}
