using KTGF.Engine;

namespace KTGF;

/// <summary>Adds behaviours to scene objects found by name.</summary>
public static class Utils
{
    /// <summary>
    /// Adds a T to the child at path <paramref name="name"/> below <paramref name="rootGo"/>, or, without
    /// a root, to the active object of that name in the loaded scenes; null when nothing is found.
    /// </summary>
    public static T? AddComponentToSingleGoInScene<T>(string name, SceneObject? rootGo = null) where T : Behaviour, new()
    {
        SceneObject? target = FindObject(name, rootGo);
        return target?.AddComponent<T>();
    }

    /// <summary>Finds the root the same way, then adds a T to each of its direct children; null when the root is missing.</summary>
    public static T[]? AddComponentToGrounpGoInScene<T>(string rootName, SceneObject? rootGo = null) where T : Behaviour, new()
    {
        SceneObject? root = FindObject(rootName, rootGo);
        return root is null ? null : AddComponetToChildren<T>(root.Transform);
    }

    /// <summary>Adds a T to each direct child of <paramref name="root"/>, returned in child order.</summary>
    public static T[] AddComponetToChildren<T>(Transform root) where T : Behaviour, new()
    {
        // Copy first: adding a component may run handlers that change the children.
        Transform[] children = new Transform[root.ChildCount];
        for (int i = 0; i < children.Length; i++) children[i] = root.GetChild(i);
        var added = new T[children.Length];
        for (int i = 0; i < children.Length; i++) added[i] = children[i].SceneObject.AddComponent<T>();
        return added;
    }

    private static SceneObject? FindObject(string name, SceneObject? rootGo)
    {
        if (rootGo is not null) return rootGo.Find(name);
        return World.Current?.FindObject(name);
    }
}
