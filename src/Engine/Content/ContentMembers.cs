using System.Collections.Concurrent;
using System.Reflection;

namespace KTGF.Engine;

/// <summary>Finds the field or settable property a content file names, by exact name, up the class hierarchy.</summary>
internal static class ContentMembers
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> s_cache = new();

    /// <summary>The member, or null when <paramref name="type"/> has no such settable member.</summary>
    public static MemberInfo? Find(Type type, string name) => s_cache.GetOrAdd((type, name), static key => Search(key.Item1, key.Item2));

    private static MemberInfo? Search(Type type, string name)
    {
        for (Type? t = type; t is not null && t != typeof(object) && ContentTypes.IsOurs(t); t = t.BaseType)
        {
            if (t == typeof(Behaviour))
            {
                // The base behaviour's own state belongs to the engine; only the enabled flag is content.
                return name == nameof(Behaviour.Enabled) ? t.GetProperty(name) : null;
            }
            FieldInfo? f = t.GetField(name, Declared);
            if (f is not null && !f.IsInitOnly && !f.IsLiteral) return f;
            PropertyInfo? p = t.GetProperty(name, Declared);
            if (p is not null && p.GetSetMethod(nonPublic: true) is not null && p.GetIndexParameters().Length == 0) return p;
            if (f is not null || p is not null) return null;
        }
        return null;
    }

    /// <summary>Why <see cref="Find"/> found nothing, for the error message.</summary>
    public static string Missing(Type type, string name)
    {
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t.GetField(name, Declared) is { } f && (f.IsInitOnly || f.IsLiteral)) return $"field '{name}' of '{type.FullName}' is read-only";
            if (t.GetProperty(name, Declared) is { } p && p.GetSetMethod(nonPublic: true) is null) return $"property '{name}' of '{type.FullName}' has no setter";
        }
        return $"unknown field '{name}' on '{type.FullName}'";
    }

    public static Type TypeOf(MemberInfo member) => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

    public static void Set(MemberInfo member, object target, object? value)
    {
        if (member is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)member).SetValue(target, value);
    }
}
