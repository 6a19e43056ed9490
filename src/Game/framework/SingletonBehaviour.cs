using KTGF.Engine;

namespace KTGF;

/// <summary>
/// Base of behaviours the game reaches through one static <see cref="Instance"/>, a view of the current
/// world's one. A behaviour stores itself in its world's slot when it is created (a later one replaces an earlier one; nothing is destroyed).
/// Subclasses overriding <see cref="OnCreate"/> call the base first.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>, new()
{
    /// <summary>
    /// The live instance; else the first active one in the loaded scenes; else a new object named
    /// after the type, kept across scene changes. Never null.
    /// </summary>
    public static T Instance
    {
        get
        {
            World world = World.Current ?? throw new InvalidOperationException("No current world.");
            Slot slot = world.Service<Slot>();
            if (slot.Instance is not null && !slot.Instance.IsDestroyed) return slot.Instance;
            slot.Instance = world.FindComponent<T>();
            if (slot.Instance is not null && !slot.Instance.IsDestroyed) return slot.Instance;
            var obj = new SceneObject(world, typeof(T).Name);
            T made = obj.AddComponent<T>();
            obj.KeepAcrossScenes();
            return made;
        }
    }

    /// <summary>Whether a live instance of the current world is stored, without finding or creating one.</summary>
    public static bool HasInstance =>
        World.Current?.Service<Slot>().Instance is { IsDestroyed: false };

    protected override void OnCreate()
    {
        base.OnCreate();
        World.Service<Slot>().Instance = (T)this;
    }

    // Each world keeps its own instance, so worlds side by side never see each other's.
    private sealed class Slot
    {
        public T? Instance;
    }
}
