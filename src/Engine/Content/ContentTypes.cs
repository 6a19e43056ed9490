/*
 * Maps type names in content files to runtime types through two indexes, by full and by short
 * name. Resolve asks EnsureIndex for both, which scans the loaded assemblies on first use and
 * again after an assembly load has cleared them. The lock guards building and clearing, while
 * lookups run outside it on dictionaries that are no longer changed once published. IsOurs applies
 * the same namespace and assembly test for ContentMembers.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace KTGF.Engine;

/// <summary>
/// The types content files may name: types whose full name starts with "KTGF", from assemblies that
/// are ours (named "KTGF…" or built on the engine). A short name works when it is unique.
/// </summary>
internal static class ContentTypes
{
    private static readonly object s_lock = new();
    /// <summary>
    /// Keeps the verdict for each assembly. It is concurrent because IsOurs can be called without
    /// holding s_lock.
    /// </summary>
    private static readonly ConcurrentDictionary<Assembly, bool> s_ourAssemblies = new();
    /// <summary>
    /// Null means not built yet or out of date.
    /// </summary>
    private static Dictionary<string, Type>? s_byFullName;
    private static Dictionary<string, List<Type>>? s_byShortName;

    static ContentTypes()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) =>
        {
            lock (s_lock) { s_byFullName = null; s_byShortName = null; }
        };
    }

    public static bool IsOurs(Type type) =>
        type.FullName is { } name && name.StartsWith("KTGF", StringComparison.Ordinal) && IsOurAssembly(type.Assembly);

    private static bool IsOurAssembly(Assembly assembly) => s_ourAssemblies.GetOrAdd(assembly, static a =>
    {
        // Dynamic assemblies are refused first, whatever their name. The reference test below sees
        // direct references only.
        if (a.IsDynamic) return false;
        if (a.GetName().Name?.StartsWith("KTGF", StringComparison.Ordinal) == true) return true;
        foreach (AssemblyName r in a.GetReferencedAssemblies())
            if (r.Name?.StartsWith("KTGF", StringComparison.Ordinal) == true) return true;
        return false;
    });

    /// <summary>
    /// Abstract types and open generics are left out because they cannot be instantiated.
    /// </summary>
    public static bool IsComponentType(Type t) => typeof(Behaviour).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters;

    /// <summary>Resolves a full or unique short type name among our types that pass <paramref name="accept"/>.</summary>
    public static Type? Resolve(string name, Func<Type, bool> accept, string what, out string problem)
    {
        EnsureIndex(out Dictionary<string, Type> byFull, out Dictionary<string, List<Type>> byShort);
        problem = "";
        // A full name takes precedence, and a match that accept refuses ends the search without
        // trying short names.
        if (byFull.TryGetValue(name, out Type? exact))
        {
            if (accept(exact)) return exact;
            problem = $"'{name}' is not {what}";
            return null;
        }
        if (byShort.TryGetValue(name, out List<Type>? candidates))
        {
            Type? found = null;
            int count = 0;
            // Only accepted types count towards ambiguity: if two types are called Door and one is
            // a component, a component lookup returns that one.
            foreach (Type t in candidates)
                if (accept(t)) { found ??= t; count++; }
            if (count == 1) return found;
            if (count > 1)
            {
                var names = new List<string>();
                foreach (Type t in candidates) if (accept(t)) names.Add(t.FullName!);
                problem = $"type name '{name}' is ambiguous ({string.Join(", ", names)}); use the full name";
                return null;
            }
            problem = $"'{name}' is not {what}";
            return null;
        }
        // ContentDocument.ParseComponent tests for the opening words "unknown type", so changing
        // them here changes its messages.
        problem = $"unknown type '{name}'";
        return null;
    }

    private static void EnsureIndex(out Dictionary<string, Type> byFull, out Dictionary<string, List<Type>> byShort)
    {
        lock (s_lock)
        {
            if (s_byFullName is null || s_byShortName is null)
            {
                // Runs before the scan so that the assemblies it loads are included. Each load
                // fires the handler above on this thread; the lock is re-entrant, and the fields
                // are assigned only after the scan, so the new index survives.
                LoadReferencedAssemblies();
                var full = new Dictionary<string, Type>(StringComparer.Ordinal);
                var shortNames = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
                foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
                {
                    if (!IsOurAssembly(a)) continue;
                    foreach (Type t in TypesOf(a))
                    {
                        // An assembly of ours can also hold types outside the KTGF namespaces.
                        if (!IsOurs(t)) continue;
                        // If two assemblies define the same full name, the first one scanned is
                        // kept.
                        full.TryAdd(t.FullName!, t);
                        if (!shortNames.TryGetValue(t.Name, out List<Type>? list)) shortNames[t.Name] = list = new List<Type>();
                        if (!list.Contains(t)) list.Add(t);
                    }
                }
                s_byFullName = full;
                s_byShortName = shortNames;
            }
            byFull = s_byFullName;
            byShort = s_byShortName;
        }
    }

    // Our assemblies the program references but has not touched yet still hold nameable types.
    private static void LoadReferencedAssemblies()
    {
        // Null under some hosts, such as native ones; then only assemblies already loaded are
        // indexed.
        Assembly? entry = Assembly.GetEntryAssembly();
        if (entry is null) return;
        foreach (AssemblyName r in entry.GetReferencedAssemblies())
        {
            if (r.Name?.StartsWith("KTGF", StringComparison.Ordinal) != true) continue;
            // An assembly that is missing or unreadable is skipped, and the types in it stay
            // unknown to Resolve.
            try { Assembly.Load(r); }
            catch (IOException) { }
            catch (BadImageFormatException) { }
        }
    }

    private static IEnumerable<Type> TypesOf(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e)
        {
            // Types has null entries where loading failed; the rest remain usable, so one broken
            // type does not hide its whole assembly.
            var list = new List<Type>();
            foreach (Type? t in e.Types) if (t is not null) list.Add(t);
            return list;
        }
    }
}
