using System.Collections.Concurrent;
using System.Reflection;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// A view behaviour that, when created and before any other handler, fills its fields marked with
/// <see cref="KTFindComponentAttribute"/> from named child nodes. Subclasses overriding
/// <see cref="OnCreate"/> call the base first, then wire their own handlers.
/// </summary>
public abstract class KTBehaviour : Behaviour
{
    private static readonly ConcurrentDictionary<Type, BoundField[]> s_fields = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        FindComponents();
    }

    /// <summary>Binds this behaviour's annotated fields below its own node.</summary>
    public void FindComponents() => BindComponents(this, Transform);

    /// <summary>
    /// Binds the annotated non-public fields declared by <paramref name="target"/>'s own class, in
    /// declaration order, to components found below <paramref name="root"/>. A missing node or
    /// component logs an error and stops: the fields after it stay empty.
    /// </summary>
    public static void BindComponents(object target, Transform root)
    {
        BoundField[] fields = s_fields.GetOrAdd(target.GetType(), CollectFields);
        for (int i = 0; i < fields.Length; i++)
        {
            FieldInfo field = fields[i].Field;
            Transform? node = FindNode(root, fields[i].Path);
            // The fixed texts are followed by the node path, so a broken form or view says where to look.
            if (node is null)
            {
                Log.Error($"节点名称不存在: {FaultLog.PathOf(root.SceneObject)}/{fields[i].Path}");
                return;
            }
            object? value = ComponentOf(node, field.FieldType);
            if (value is null)
            {
                Log.Error($"component不存在: {FaultLog.PathOf(node.SceneObject)} ({field.FieldType.Name})");
                return;
            }
            field.SetValue(target, value);
        }
    }

    /// <summary>The node at <paramref name="path"/> below <paramref name="root"/>, else the same lookup below each child in order, depth first.</summary>
    public static Transform? FindNode(Transform root, string path)
    {
        Transform? hit = root.Find(path);
        if (hit is not null) return hit;
        IReadOnlyList<Transform> children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            hit = FindNode(children[i], path);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static object? ComponentOf(Transform node, Type type)
    {
        if (type == typeof(Transform)) return node;
        if (type == typeof(SceneObject)) return node.SceneObject;
        return node.SceneObject.GetComponent(type);
    }

    private static BoundField[] CollectFields(Type type)
    {
        FieldInfo[] all = type.GetFields(BindingFlags.DeclaredOnly | BindingFlags.NonPublic | BindingFlags.Instance);
        // Reflection lists fields in declaration order in practice; the metadata token makes it certain.
        Array.Sort(all, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        var bound = new List<BoundField>();
        foreach (FieldInfo f in all)
            if (f.GetCustomAttribute<KTFindComponentAttribute>() is { } attr) bound.Add(new BoundField(f, attr.Path));
        return bound.ToArray();
    }

    private readonly record struct BoundField(FieldInfo Field, string Path);
}
