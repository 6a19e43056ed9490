using KTGF.Engine;

namespace KTGF;

/// <summary>
/// Base of behaviours the game reaches through one static <see cref="Instance"/>. A behaviour stores
/// itself in the slot when it is created (a later one replaces an earlier one; nothing is destroyed).
/// Subclasses overriding <see cref="OnCreate"/> call the base first.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>, new()
{
    private static T? s_instance;

    /// <summary>
    /// The live instance; else the first active one in the loaded scenes; else a new object named
    /// after the type, kept across scene changes. Never null.
    /// </summary>
    public static T Instance
    {
        get
        {
            World world = World.Current ?? throw new InvalidOperationException("No current world.");
            // An instance left behind by another world (a finished test run) counts as none.
            if (s_instance is not null && !s_instance.IsDestroyed && s_instance.World == world) return s_instance;
            s_instance = world.FindComponent<T>();
            if (s_instance is not null && !s_instance.IsDestroyed) return s_instance;
            var obj = new SceneObject(world, typeof(T).Name);
            s_instance = obj.AddComponent<T>();
            obj.KeepAcrossScenes();
            return s_instance;
        }
    }

    /// <summary>Whether a live instance of the current world is stored, without finding or creating one.</summary>
    public static bool HasInstance =>
        s_instance is not null && !s_instance.IsDestroyed && s_instance.World == World.Current;

    /// <summary>Forgets the stored instance (tests, restarts); the next <see cref="Instance"/> searches again.</summary>
    public static void ResetInstance() => s_instance = null;

    protected override void OnCreate()
    {
        base.OnCreate();
        s_instance = (T)this;
    }
}
