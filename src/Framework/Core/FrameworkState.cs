using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// What the framework's static entry points (components, loop, pools) keep, once per world; code that
/// runs with no current world gets one of its async flow.
/// </summary>
internal sealed class FrameworkState
{
    private static readonly AsyncLocal<FrameworkState?> s_noWorld = new();

    // FrameworkComponents
    public readonly List<FrameworkComponent> Components = new();

    // FrameworkLoop
    public readonly List<(int Order, IFrameworkUpdatable? Module)> Modules = new();
    public readonly List<(int Order, IFrameworkUpdatable Module)> Added = new();
    public bool Updating;
    public bool Removed;

    // ReferencePool
    public readonly Dictionary<Type, Stack<IReference>> Pools = new();
    public readonly Dictionary<Type, int> Made = new();

    /// <summary>The current world's state.</summary>
    public static FrameworkState Current => Of(World.Current);

    public static FrameworkState Of(World? world) => world?.Service<FrameworkState>() ?? (s_noWorld.Value ??= new FrameworkState());
}
