namespace KTGF.Framework;

/// <summary>The registry of live framework components, one per type.</summary>
public static class FrameworkComponents
{
    private static readonly List<FrameworkComponent> s_components = new();

    public static void Register(FrameworkComponent component)
    {
        for (int i = 0; i < s_components.Count; i++)
        {
            if (s_components[i].GetType() == component.GetType())
            {
                s_components[i] = component;
                return;
            }
        }
        s_components.Add(component);
    }

    /// <summary>The registered component of type T (or derived from it), or null.</summary>
    public static T? Get<T>() where T : FrameworkComponent
    {
        foreach (FrameworkComponent c in s_components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>Forgets every component, for a fresh start of the whole program (tests).</summary>
    public static void Reset() => s_components.Clear();
}
