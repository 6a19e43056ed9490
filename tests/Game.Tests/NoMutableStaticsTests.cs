using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>
/// The engine, the framework and the game keep a run's state in its world (<see cref="World.Service{T}"/>) or
/// per async flow, never in a static, so worlds run side by side and nothing needs putting back between runs.
/// Found by reflection: a static field that is neither constant nor read-only, or a read-only one whose
/// collection can still be filled, is named unless it is listed below with its reason.
/// </summary>
public sealed class NoMutableStaticsTests
{
    // The statics that are no state of a run, each with its reason. Nothing else may be left out.
    private static readonly Dictionary<string, string> Exempt = new()
    {
        ["KTGF.Engine.Behaviour.s_nextOrder"] = "orders creation only, across every world; it only counts up",
        ["KTGF.Engine.World.s_serviceTypes"] = "numbers the service types once, for every world's slots; it only counts up",
        ["KTGF.Engine.Log.Written"] = "the log's sinks belong to the host, and each sink removes itself",
        ["KTGF.Engine.Log.Traced"] = "the log file's sink belongs to the host and removes itself",
        ["KTGF.Engine.Behaviour.s_masks"] = "cache of the types alone: which handlers a type overrides",
        ["KTGF.Engine.ContentTypes.s_byFullName"] = "cache of the types alone: component types by name",
        ["KTGF.Engine.ContentTypes.s_byShortName"] = "cache of the types alone: component types by name",
        ["KTGF.Engine.ContentTypes.s_ourAssemblies"] = "cache of the types alone: which assemblies are the project's",
        ["KTGF.Engine.ContentMembers.s_cache"] = "cache of the types alone: the settable members of a type",
        ["KTGF.Engine.MeshRenderer.s_primitives"] = "cache of immutable data: the shared primitive meshes",
        ["KTGF.KTBehaviour.s_fields"] = "cache of the types alone: the bound fields of a type",
        ["KTGF.GameSettings.Registry"] = "the declarations, listed once while the type initialises; no value lives in them",
        ["KTGF.Framework.SettingComponent.s_writer"] = "the process's one writer thread, shared on purpose; each job names its store and nothing stays between jobs",
    };

    private static readonly Assembly[] Assemblies =
    {
        typeof(World).Assembly, typeof(FrameworkLoop).Assembly, typeof(GameBoot).Assembly,
    };

    [Fact]
    public void NoRunStateLivesInAStatic()
    {
        var found = MutableStatics().Select(NameOf).Distinct().ToList();
        var named = found.Where(n => !Exempt.ContainsKey(n)).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.True(named.Count == 0, "mutable statics: " + string.Join(", ", named));
        // An exemption for a field that no longer exists would hide the next one of that name.
        var stale = Exempt.Keys.Where(k => !found.Contains(k)).ToList();
        Assert.True(stale.Count == 0, "exempt but gone: " + string.Join(", ", stale));
    }

    private static IEnumerable<FieldInfo> MutableStatics()
    {
        var types = Assemblies.SelectMany(a => a.GetTypes()).ToList();
        foreach (Type type in types)
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.Contains('<')) continue;
            foreach (FieldInfo f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                if (f.Name.Contains('<') && !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)) continue;
                if (!f.IsInitOnly || IsCollectionContents(f) || HoldsOwnObject(f)) yield return f;
            }
        }
    }

    // A read-only field whose collection can still be filled; read-only arrays are constant tables.
    private static bool IsCollectionContents(FieldInfo f) =>
        f.IsInitOnly && typeof(IEnumerable).IsAssignableFrom(f.FieldType) && !f.FieldType.IsArray && f.FieldType != typeof(string)
        && !f.FieldType.Name.StartsWith("IReadOnly", StringComparison.Ordinal) && !f.FieldType.Name.StartsWith("Frozen", StringComparison.Ordinal);

    // A read-only field holding an object of the project's own classes may still change inside: it is named
    // unless the object is immutable all through, or it is listed as stateless or shared on purpose.
    private static bool HoldsOwnObject(FieldInfo f) =>
        f.IsInitOnly && f.FieldType.IsClass && !f.FieldType.IsArray && !typeof(Delegate).IsAssignableFrom(f.FieldType)
        && Assemblies.Contains(f.FieldType.Assembly) && !IsImmutable(f.FieldType);

    // Every instance field, up the base classes, is read-only and holds a value, a text, a constant table, a
    // delegate or another such object; a sealed type, so no subclass adds state.
    private static bool IsImmutable(Type type) => type.IsSealed && FieldsAreImmutable(type, depth: 0);

    private static bool FieldsAreImmutable(Type type, int depth)
    {
        if (depth > 4) return false;
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsInitOnly) return false;
                Type ft = f.FieldType;
                if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string) || ft.IsArray || typeof(Delegate).IsAssignableFrom(ft)) continue;
                if (Nullable.GetUnderlyingType(ft) is { } inner && (inner.IsPrimitive || inner.IsEnum)) continue;
                if (!(ft.IsSealed || ft.IsValueType) || !Assemblies.Contains(ft.Assembly) || !FieldsAreImmutable(ft, depth + 1)) return false;
            }
        }
        return true;
    }

    private static string NameOf(FieldInfo f)
    {
        string name = f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
        Type t = f.DeclaringType!;
        string type = t.IsGenericType ? $"{t.Namespace}.{t.Name[..t.Name.IndexOf('`')]}" : t.FullName!.Replace('+', '.');
        return $"{type}.{name}";
    }
}
