using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>The registry of live framework components, one per type, kept per world.</summary>
public static class FrameworkComponents
{
    /// <summary>Registers the component with its own world, replacing one of the same type.</summary>
    public static void Register(FrameworkComponent component)
    {
        List<FrameworkComponent> components = FrameworkState.Of(component.World).Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].GetType() == component.GetType())
            {
                components[i] = component;
                return;
            }
        }
        components.Add(component);
    }

    /// <summary>The current world's registered component of type T (or derived from it), or null.</summary>
    public static T? Get<T>() where T : FrameworkComponent
    {
        List<FrameworkComponent> components = FrameworkState.Current.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !t.IsDestroyed) return t;
        return null;
    }

    /// <summary>Forgets every component of the current world, for a fresh start (tests).</summary>
    public static void Reset() => FrameworkState.Current.Components.Clear();
}
