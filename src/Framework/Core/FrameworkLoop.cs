using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// The framework's own frame update, run from the base component's frame handler: procedures,
/// entities, forms, asset completions, then the event pool's dispatch, in that order. Modules may
/// register or unregister during an update; the change applies from the next module on (removals)
/// or the next update (additions). Each world has its own loop.
/// </summary>
public static class FrameworkLoop
{
    public const int OrderProcedure = 0;
    public const int OrderEntity = 10;
    public const int OrderUI = 20;
    public const int OrderAssets = 30;
    public const int OrderEvents = 100;

    /// <summary>Adds a module to its world's loop (a behaviour's own world, else the current one).</summary>
    public static void Register(int order, IFrameworkUpdatable module)
    {
        FrameworkState s = StateOf(module);
        if (IndexOf(s, module) >= 0) return;
        foreach ((int _, IFrameworkUpdatable m) in s.Added) if (ReferenceEquals(m, module)) return;
        if (s.Updating) s.Added.Add((order, module));
        else Insert(s, order, module);
    }

    public static void Unregister(IFrameworkUpdatable module)
    {
        FrameworkState s = StateOf(module);
        for (int i = 0; i < s.Added.Count; i++)
            if (ReferenceEquals(s.Added[i].Module, module)) { s.Added.RemoveAt(i); return; }
        int at = IndexOf(s, module);
        if (at < 0) return;
        if (s.Updating)
        {
            // Blank the slot so the running loop keeps its place; compacted after the update.
            s.Modules[at] = (s.Modules[at].Order, null);
            s.Removed = true;
        }
        else s.Modules.RemoveAt(at);
    }

    /// <summary>Runs the current world's modules.</summary>
    public static void Update(float elapseSeconds, float realElapseSeconds) =>
        Update(FrameworkState.Current, elapseSeconds, realElapseSeconds);

    /// <summary>Runs <paramref name="world"/>'s modules.</summary>
    public static void Update(World world, float elapseSeconds, float realElapseSeconds) =>
        Update(FrameworkState.Of(world), elapseSeconds, realElapseSeconds);

    private static void Update(FrameworkState s, float elapseSeconds, float realElapseSeconds)
    {
        List<(int Order, IFrameworkUpdatable? Module)> modules = s.Modules;
        s.Updating = true;
        try
        {
            for (int i = 0; i < modules.Count; i++)
            {
                IFrameworkUpdatable? module = modules[i].Module;
                if (module is null) continue;
                // A module that throws loses the rest of its own update only; the later modules still run.
                try { module.FrameworkUpdate(elapseSeconds, realElapseSeconds); }
                catch (Exception e) { FaultLog.ReportFor(module, "Framework update", e); }
            }
        }
        finally
        {
            s.Updating = false;
            if (s.Removed)
            {
                modules.RemoveAll(static m => m.Module is null);
                s.Removed = false;
            }
            foreach ((int order, IFrameworkUpdatable module) in s.Added) Insert(s, order, module);
            s.Added.Clear();
        }
    }

    /// <summary>Forgets the current world's modules.</summary>
    public static void Reset()
    {
        FrameworkState s = FrameworkState.Current;
        s.Modules.Clear();
        s.Added.Clear();
        s.Updating = false;
        s.Removed = false;
    }

    private static FrameworkState StateOf(IFrameworkUpdatable module) =>
        module is Behaviour b ? FrameworkState.Of(b.World) : FrameworkState.Current;

    private static int IndexOf(FrameworkState s, IFrameworkUpdatable module)
    {
        for (int i = 0; i < s.Modules.Count; i++)
            if (ReferenceEquals(s.Modules[i].Module, module)) return i;
        return -1;
    }

    private static void Insert(FrameworkState s, int order, IFrameworkUpdatable module)
    {
        List<(int Order, IFrameworkUpdatable? Module)> modules = s.Modules;
        int at = modules.Count;
        while (at > 0 && modules[at - 1].Order > order) at--;
        modules.Insert(at, (order, module));
    }
}
