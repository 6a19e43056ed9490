namespace KTGF.Framework;

/// <summary>
/// The framework's own frame update, run from the base component's frame handler: procedures,
/// entities, forms, asset completions, then the event pool's dispatch, in that order.
/// </summary>
public static class FrameworkLoop
{
    public const int OrderProcedure = 0;
    public const int OrderEntity = 10;
    public const int OrderUI = 20;
    public const int OrderAssets = 30;
    public const int OrderEvents = 100;

    private static readonly List<(int Order, IFrameworkUpdatable Module)> s_modules = new();

    public static void Register(int order, IFrameworkUpdatable module)
    {
        for (int i = 0; i < s_modules.Count; i++)
            if (ReferenceEquals(s_modules[i].Module, module)) return;
        int at = s_modules.Count;
        while (at > 0 && s_modules[at - 1].Order > order) at--;
        s_modules.Insert(at, (order, module));
    }

    public static void Unregister(IFrameworkUpdatable module)
    {
        for (int i = 0; i < s_modules.Count; i++)
            if (ReferenceEquals(s_modules[i].Module, module)) { s_modules.RemoveAt(i); return; }
    }

    public static void Update(float elapseSeconds, float realElapseSeconds)
    {
        for (int i = 0; i < s_modules.Count; i++) s_modules[i].Module.FrameworkUpdate(elapseSeconds, realElapseSeconds);
    }

    public static void Reset() => s_modules.Clear();
}
