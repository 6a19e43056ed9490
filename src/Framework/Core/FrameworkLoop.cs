using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// The framework's own frame update, run from the base component's frame handler: procedures,
/// entities, forms, asset completions, then the event pool's dispatch, in that order. Modules may
/// register or unregister during an update; the change applies from the next module on (removals)
/// or the next update (additions).
/// </summary>
public static class FrameworkLoop
{
    public const int OrderProcedure = 0;
    public const int OrderEntity = 10;
    public const int OrderUI = 20;
    public const int OrderAssets = 30;
    public const int OrderEvents = 100;

    private static readonly List<(int Order, IFrameworkUpdatable? Module)> s_modules = new();
    private static readonly List<(int Order, IFrameworkUpdatable Module)> s_added = new();
    private static bool s_updating;
    private static bool s_removed;

    public static void Register(int order, IFrameworkUpdatable module)
    {
        if (IndexOf(module) >= 0) return;
        foreach ((int _, IFrameworkUpdatable m) in s_added) if (ReferenceEquals(m, module)) return;
        if (s_updating) s_added.Add((order, module));
        else Insert(order, module);
    }

    public static void Unregister(IFrameworkUpdatable module)
    {
        for (int i = 0; i < s_added.Count; i++)
            if (ReferenceEquals(s_added[i].Module, module)) { s_added.RemoveAt(i); return; }
        int at = IndexOf(module);
        if (at < 0) return;
        if (s_updating)
        {
            // Blank the slot so the running loop keeps its place; compacted after the update.
            s_modules[at] = (s_modules[at].Order, null);
            s_removed = true;
        }
        else s_modules.RemoveAt(at);
    }

    public static void Update(float elapseSeconds, float realElapseSeconds)
    {
        s_updating = true;
        try
        {
            for (int i = 0; i < s_modules.Count; i++)
            {
                IFrameworkUpdatable? module = s_modules[i].Module;
                if (module is null) continue;
                // A module that throws loses the rest of its own update only; the later modules still run.
                try { module.FrameworkUpdate(elapseSeconds, realElapseSeconds); }
                catch (Exception e) { FaultLog.ReportFor(module, "Framework update", e); }
            }
        }
        finally
        {
            s_updating = false;
            if (s_removed)
            {
                s_modules.RemoveAll(static m => m.Module is null);
                s_removed = false;
            }
            foreach ((int order, IFrameworkUpdatable module) in s_added) Insert(order, module);
            s_added.Clear();
        }
    }

    public static void Reset()
    {
        s_modules.Clear();
        s_added.Clear();
        s_updating = false;
        s_removed = false;
    }

    private static int IndexOf(IFrameworkUpdatable module)
    {
        for (int i = 0; i < s_modules.Count; i++)
            if (ReferenceEquals(s_modules[i].Module, module)) return i;
        return -1;
    }

    private static void Insert(int order, IFrameworkUpdatable module)
    {
        int at = s_modules.Count;
        while (at > 0 && s_modules[at - 1].Order > order) at--;
        s_modules.Insert(at, (order, module));
    }
}
