/*
 * Searches three assemblies for static fields that can change and proves that one reset call
 * restores them. MutableStatics collects the fields, a first reset gives the baseline that
 * Snapshot records, TryPoison changes each field, and after a second reset BackToFresh compares
 * the result with the baseline. The map of poisoned values serves both the comparison and the
 * clean-up. All this works on the real statics of the process, so the clean-up has to run even
 * when the test fails.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>
/// Every mutable static of the engine, the framework and the game is put back by the one reset place,
/// <see cref="GameBoot.ResetStatics"/>. Found by reflection: each such field is set to a value of its
/// own, the reset runs, and a field that still holds that value is missing from the reset.
/// </summary>
public sealed class StaticsResetTests
{
    // The statics that are no state of a run, each with its reason. Nothing else may be left out.
    private static readonly Dictionary<string, string> Exempt = new()
    {
        ["KTGF.Engine.Behaviour.s_nextOrder"] = "orders creation only; it must never run backwards while objects live",
        ["KTGF.Engine.Log.Written"] = "the log's sinks belong to the host, and each sink removes itself",
        ["KTGF.Engine.Behaviour.s_masks"] = "cache: which handlers a type overrides",
        ["KTGF.Engine.ContentTypes.s_byFullName"] = "cache: component types by name",
        ["KTGF.Engine.ContentTypes.s_byShortName"] = "cache: component types by name",
        ["KTGF.Engine.ContentTypes.s_ourAssemblies"] = "cache: which assemblies are the project's",
        ["KTGF.Engine.ContentMembers.s_cache"] = "cache: the settable members of a type",
        ["KTGF.Engine.MeshRenderer.s_primitives"] = "cache: the shared primitive meshes",
        ["KTGF.KTBehaviour.s_fields"] = "cache: the bound fields of a type",
    };

    /// <summary>
    /// Each assembly is reached through a type that lives in it; statics of an assembly not
    /// represented here are not searched.
    /// </summary>
    private static readonly Assembly[] Assemblies =
    {
        typeof(World).Assembly, typeof(FrameworkLoop).Assembly, typeof(GameBoot).Assembly,
    };

    /// <summary>
    /// An empty type that stands in as a sample Type value and as a dictionary key when no other
    /// sample can be made.
    /// </summary>
    private sealed class Marker
    {
    }

    [Fact]
    public void EveryMutableStaticIsPutBackByTheOneResetPlace()
    {
        List<FieldInfo> fields = MutableStatics().Where(f => !Exempt.ContainsKey(NameOf(f))).ToList();
        Assert.Contains(fields, f => NameOf(f) == "KTGF.AutoPilot.Enabled"); // the search finds what it must

        // Earlier tests may have left values behind, so the baseline is taken only after a reset.
        GameBoot.ResetStatics();
        var fresh = fields.ToDictionary(f => f, Snapshot);
        var poison = new Dictionary<FieldInfo, object?>();
        var unpoisonable = new List<string>();
        try
        {
            foreach (FieldInfo f in fields)
            {
                // A field enters the map only once it has been changed, so later loops touch no
                // others. The rest are listed and fail the test, so a field of an unsupported type
                // is not passed over silently.
                if (TryPoison(f, fresh[f], out object? p)) poison[f] = p;
                else unpoisonable.Add(NameOf(f));
            }
            // This is the call under test; the first one only prepared the baseline.
            GameBoot.ResetStatics();

            var missing = new List<string>();
            foreach (FieldInfo f in poison.Keys)
                if (!BackToFresh(f, fresh[f], poison[f])) missing.Add(NameOf(f));
            Assert.True(unpoisonable.Count == 0, "cannot tell whether these are reset: " + string.Join(", ", unpoisonable));
            Assert.True(missing.Count == 0, "missing from GameBoot.ResetStatics: " + string.Join(", ", missing));
        }
        finally
        {
            // Leave nothing of the test behind, even when it fails.
            foreach (FieldInfo f in poison.Keys)
                if (!IsCollectionContents(f) && !BackToFresh(f, fresh[f], poison[f])) f.SetValue(null, fresh[f]);
            // Collections in read-only fields are skipped by the loop above, so their contents
            // depend on this call.
            GameBoot.ResetStatics();
        }
    }

    /// <summary>
    /// Yields fields declared on the type itself, so an inherited static appears once, under its
    /// declaring type. Wanted are fields that can be reassigned and read-only fields whose
    /// collection can be filled; constants and other read-only fields are left out.
    /// </summary>
    private static IEnumerable<FieldInfo> MutableStatics()
    {
        var types = Assemblies.SelectMany(a => a.GetTypes()).ToList();
        // A generic class's statics exist once per closed type: take the ones the code builds on.
        var closed = types.SelectMany(BaseChain).Where(t => t.IsGenericType && !t.ContainsGenericParameters).Distinct();
        // Open generic types are dropped because their statics cannot be read without type
        // arguments. The closed base types replace them: a class deriving from Base<X> brings in
        // the statics of Base<X>, which are separate from those of Base<Y>.
        foreach (Type type in types.Where(t => !t.ContainsGenericParameters).Concat(closed))
        {
            // Skips types the compiler makes, such as those that hold lambdas and their cached
            // delegates.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.Contains('<')) continue;
            foreach (FieldInfo f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                // Names with an angle bracket come from the compiler, but the backing field of an
                // automatic property holds real state and must stay in.
                if (f.Name.Contains('<') && !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)) continue;
                if (!f.IsInitOnly || IsCollectionContents(f)) yield return f;
            }
        }
    }

    /// <summary>
    /// Starts at the parent, not at the type itself, and ends after object, whose base is null.
    /// </summary>
    private static IEnumerable<Type> BaseChain(Type type)
    {
        for (Type? t = type.BaseType; t is not null; t = t.BaseType) yield return t;
    }

    // A read-only field whose collection can still be filled; read-only arrays are constant tables.
    private static bool IsCollectionContents(FieldInfo f) =>
        f.IsInitOnly && typeof(IEnumerable).IsAssignableFrom(f.FieldType) && !f.FieldType.IsArray && f.FieldType != typeof(string);

    /// <summary>
    /// Builds the name used as a key in Exempt and in the failure messages, so the keys there must
    /// match this form. The backing field &lt;Enabled&gt;k__BackingField becomes Enabled, a nested
    /// type is joined with a dot, and a closed generic type gets its argument names in brackets.
    /// </summary>
    private static string NameOf(FieldInfo f)
    {
        string name = f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
        Type t = f.DeclaringType!;
        string type = t.IsGenericType ? $"{t.Namespace}.{t.Name}[{string.Join(",", t.GetGenericArguments().Select(a => a.Name))}]" : t.FullName!.Replace('+', '.');
        return $"{type}.{name}";
    }

    /// <summary>
    /// A read-only field keeps the same collection object throughout, so its element count is
    /// recorded in place of the reference.
    /// </summary>
    private static object? Snapshot(FieldInfo f) => IsCollectionContents(f) ? CountOf(f.GetValue(null)!) : f.GetValue(null);

    /// <summary>
    /// Values and strings must equal the baseline, and collections must have the same count. Other
    /// references may point to a new object after a reset, so identity with the old one is not
    /// required: the field must not hold the poison, and it must be null exactly when the baseline
    /// was.
    /// </summary>
    private static bool BackToFresh(FieldInfo f, object? fresh, object? poison)
    {
        object? now = f.GetValue(null);
        if (IsCollectionContents(f)) return Equals(CountOf(now!), fresh);
        if (f.FieldType.IsValueType || f.FieldType == typeof(string)) return Equals(now, fresh);
        return !ReferenceEquals(now, poison) && (now is null) == (fresh is null);
    }

    /// <summary>
    /// Types such as HashSet do not implement the non-generic ICollection, so their Count is read
    /// by reflection.
    /// </summary>
    private static int CountOf(object collection) => collection switch
    {
        ICollection c => c.Count,
        _ => (int)collection.GetType().GetProperty("Count")!.GetValue(collection)!,
    };

    /// <summary>
    /// Returns false, leaving the field as it was, when no different value can be made. For a
    /// collection the poison is the collection itself with one more element, and BackToFresh then
    /// goes by the count alone.
    /// </summary>
    private static bool TryPoison(FieldInfo f, object? fresh, out object? poison)
    {
        poison = null;
        Type type = f.FieldType;
        if (IsCollectionContents(f))
        {
            object collection = f.GetValue(null)!;
            if (!TryAdd(collection)) return false;
            poison = collection;
            return true;
        }
        if (!TryMake(type, fresh, out poison)) return false;
        f.SetValue(null, poison);
        return true;
    }

    // A value of the type that differs from the fresh one.
    private static bool TryMake(Type type, object? fresh, out object? value)
    {
        value = null;
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            // A boxed nullable is either null or the plain value, so an empty one gets the default
            // of its underlying type and a filled one becomes null.
            value = fresh is null ? Activator.CreateInstance(nullable) : null;
            return true;
        }
        // The order of the branches matters: the known value types come first, any other struct is
        // refused, and only reference types go on. A reference that was set is poisoned with null;
        // one that was null needs an object, made below. The integer sums wrap at the limits and
        // still differ from the start value.
        if (type == typeof(bool)) value = !(bool)fresh!;
        else if (type == typeof(int)) value = unchecked((int)fresh! + 7919);
        else if (type == typeof(long)) value = unchecked((long)fresh! + 7919);
        else if (type == typeof(float)) value = (float)fresh! + 7.5f;
        else if (type == typeof(double)) value = (double)fresh! + 7.5;
        else if (type.IsEnum) value = Enum.ToObject(type, Convert.ToInt64(fresh) + 1);
        else if (type == typeof(string)) value = "poison" + fresh;
        else if (type.IsValueType) return false;
        else if (fresh is not null) value = null;
        else if (typeof(Delegate).IsAssignableFrom(type))
        {
            // Compiles a delegate with the right signature that only returns the default of its
            // return type, so it does nothing if code calls it before the reset.
            MethodInfo invoke = type.GetMethod("Invoke")!;
            ParameterExpression[] args = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            value = Expression.Lambda(type, Expression.Default(invoke.ReturnType), args).Compile();
        }
        else
        {
            // An interface or abstract class cannot be instantiated, so the first concrete type
            // that fits is taken, with the test assembly searched last.
            Type? concrete = !type.IsAbstract && !type.IsInterface ? type
                : Assemblies.Append(typeof(StaticsResetTests).Assembly).SelectMany(a => a.GetTypes())
                    .FirstOrDefault(t => type.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters);
            if (concrete is null) return false;
            // No constructor runs, which avoids side effects and the need for arguments; the
            // object serves only as a reference to recognise later.
            value = RuntimeHelpers.GetUninitializedObject(concrete);
        }
        return true;
    }

    // Puts one element into a collection of any kind.
    private static bool TryAdd(object collection)
    {
        Type type = collection.GetType();
        Type[] args = type.IsGenericType ? type.GetGenericArguments() : Array.Empty<Type>();
        if (collection is IDictionary dictionary && args.Length == 2)
        {
            // Dictionaries refuse a null key, and Sample returns null for abstract types and
            // interfaces, hence the fallback. A null value is accepted.
            dictionary.Add(Sample(args[0]) ?? new Marker(), Sample(args[1]));
            return true;
        }
        if (collection is IList list && args.Length == 1)
        {
            list.Add(Sample(args[0]));
            return true;
        }
        // Reaches sets, stacks, queues and the like by method name. The method must take as many
        // parameters as the type has generic arguments, so a non-generic collection finds no match
        // and is reported as one that cannot be poisoned.
        foreach (string name in new[] { "Add", "Push", "Enqueue", "TryAdd" })
        {
            MethodInfo? m = type.GetMethods().FirstOrDefault(m => m.Name == name && m.GetParameters().Length == args.Length && args.Length > 0);
            if (m is null) continue;
            m.Invoke(collection, args.Select(Sample).ToArray());
            return true;
        }
        return false;
    }

    /// <summary>
    /// Makes an element to insert, not a usable object: classes are created without running a
    /// constructor. The int is a large fixed value, unlike the default 0, so it is unlikely to meet
    /// a key or member already present and leave the count unchanged.
    /// </summary>
    private static object? Sample(Type type)
    {
        if (type == typeof(string)) return "poison";
        if (type == typeof(Type)) return typeof(Marker);
        if (type.IsValueType) return type == typeof(int) ? 987654 : Activator.CreateInstance(type);
        return type.IsAbstract || type.IsInterface ? null : RuntimeHelpers.GetUninitializedObject(type);
    }
}
