/*
 * Turns one JSON value into an object of a requested .NET type and refuses what does not fit with
 * an error naming the file, object and field. Callers use At to set where errors point, then call
 * Read for each field. Read settles null, references and assets before it looks at the target
 * type, then picks a helper for that type. The array, list, dictionary and nested-object helpers
 * call Read again for their parts and lengthen the path as they go. The static rotation and float
 * helpers also work without a reader when given a delegate that makes the exception.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace KTGF.Engine;

/// <summary>
/// Converts a JSON value to a field's type. Without a builder it only checks (references come back
/// null); with one, references resolve to the built objects and components.
/// </summary>
internal sealed class ValueReader
{
    private readonly string _file;
    private readonly AssetDatabase? _assets;
    /// <summary>
    /// Null where there are no objects to point at, as for settings files; ReadReference then
    /// refuses the value.
    /// </summary>
    private readonly ContentDocument? _document;
    /// <summary>
    /// Its Objects and Components are looked up by the indexes of the document's plans, so it has
    /// to be a builder of that same document.
    /// </summary>
    private readonly ContentBuilder? _builder;
    /// <summary>
    /// Until At is called, errors point at the whole file and show an empty owner name.
    /// </summary>
    private string _objectPath = ContentException.WholeFile;
    private string _owner = "";

    public ValueReader(string file, AssetDatabase? assets, ContentDocument? document, ContentBuilder? builder)
    {
        _file = file;
        _assets = assets;
        _document = document;
        _builder = builder;
    }

    /// <summary>Sets where errors are reported: the object path and the type whose fields are read.</summary>
    public void At(string objectPath, Type owner)
    {
        _objectPath = objectPath;
        _owner = owner.FullName ?? owner.Name;
    }

    /// <summary>
    /// A nullable type is judged by the type inside it, so int? counts as int. Arrays, lists,
    /// classes other than string, and structs not named here give false.
    /// </summary>
    public static bool IsImmutable(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        return t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(Vector2)
            || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color);
    }

    /// <summary>
    /// "asset" must be the sole key. With a second key beside it, the object is read by the field's
    /// type instead.
    /// </summary>
    public static bool IsAssetValue(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty("asset", out _) && CountProperties(e) == 1;

    /// <summary>
    /// Any key besides "ref" and "component" makes this false, and the object is then read as an
    /// ordinary value of the field's type.
    /// </summary>
    private static bool IsRefValue(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ref", out _)) return false;
        foreach (JsonProperty p in e.EnumerateObject())
            if (p.Name != "ref" && p.Name != "component") return false;
        return true;
    }

    private static int CountProperties(JsonElement e)
    {
        int n = 0;
        foreach (JsonProperty _ in e.EnumerateObject()) n++;
        return n;
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers write "throw Error(...)" and the
    /// compiler sees that the path ends there. The path is relative to the owner type, for example
    /// "items[2].size".
    /// </summary>
    public ContentException Error(string path, string problem) =>
        new(_file, _objectPath, $"field '{path}' of '{_owner}': {problem}");

    /// <summary>
    /// Returns the value boxed and ready to be set on a member of this type. The order of the tests
    /// matters, since several types would also match a later branch.
    /// </summary>
    public object? Read(JsonElement e, Type type, string path)
    {
        Type? underlying = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null suits reference types and nullable value types; a plain value type such as int
            // has no way to hold it.
            if (!type.IsValueType || underlying is not null) return null;
            throw Error(path, $"null is not a {type.Name}");
        }
        Type t = underlying ?? type;
        // References and assets are recognised by their shape, before the type is considered. A
        // dictionary field given an object whose sole key is "asset" is therefore read as an
        // asset.
        if (IsRefValue(e)) return ReadReference(e, t, path);
        if (IsAssetValue(e)) return ReadAsset(e.GetProperty("asset"), t, path);

        if (t == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
            throw Error(path, $"expected true or false, got {Describe(e)}");
        }
        if (t == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.String) return e.GetString();
            throw Error(path, $"expected a string, got {Describe(e)}");
        }
        if (t.IsEnum) return ReadEnum(e, t, path);
        // This has to precede the IsPrimitive test, because char is a primitive and would
        // otherwise be read as a number.
        if (t == typeof(char))
        {
            if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: 1 } s) return s[0];
            throw Error(path, $"expected a one-character string, got {Describe(e)}");
        }
        if (t.IsPrimitive || t == typeof(decimal)) return ReadNumber(e, t, path);
        if (t == typeof(Vector2)) { float[] v = Floats(e, path, 2, 2); return new Vector2(v[0], v[1]); }
        if (t == typeof(Vector3)) { float[] v = Floats(e, path, 3, 3); return new Vector3(v[0], v[1], v[2]); }
        if (t == typeof(Vector4)) { float[] v = Floats(e, path, 4, 4); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (t == typeof(Quaternion)) return ReadRotation(e, path, this);
        if (t == typeof(Color))
        {
            float[] v = Floats(e, path, 3, 4);
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }
        if (t.IsArray) return ReadArray(e, t, path);
        // List and dictionary interfaces such as IList<T> must be matched here, ahead of the line
        // that refuses interfaces.
        if (ListElementType(t) is { } elementType) return ReadList(e, elementType, path);
        if (DictionaryValueType(t) is { } valueType) return ReadDictionary(e, valueType, path);
        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Behaviour).IsAssignableFrom(t) || t.IsInterface)
            throw Error(path, $"expected a reference {{\"ref\": \"Root/Child\"}}, got {Describe(e)}");
        return ReadNested(e, t, path);
    }

    /// <summary>
    /// Integer types go through long, or ulong for values above long's maximum, and are then
    /// narrowed with a range check: 300 for a byte overflows and is reported as out of range. A
    /// value such as 1.5 fits neither and reaches the last throw.
    /// </summary>
    private object ReadNumber(JsonElement e, Type t, string path)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Error(path, $"expected a number, got {Describe(e)}");
        try
        {
            if (t == typeof(float)) return (float)e.GetDouble();
            if (t == typeof(double)) return e.GetDouble();
            if (t == typeof(decimal)) return e.GetDecimal();
            if (e.TryGetInt64(out long l)) return Convert.ChangeType(l, t, System.Globalization.CultureInfo.InvariantCulture);
            if (e.TryGetUInt64(out ulong u)) return Convert.ChangeType(u, t, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (OverflowException) { throw Error(path, $"{e.GetRawText()} is out of range for {t.Name}"); }
        catch (InvalidCastException) { throw Error(path, $"cannot hold a number in {t.Name}"); }
        throw Error(path, $"expected a whole number for {t.Name}, got {e.GetRawText()}");
    }

    private object ReadEnum(JsonElement e, Type t, string path)
    {
        // A number is converted directly, with no check that the enum has a name for it.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long n)) return Enum.ToObject(t, n);
        if (e.ValueKind == JsonValueKind.String)
        {
            // Each comma-separated part must be a defined name, so "A, B" can combine flags.
            // Checking the names first keeps out numeric text such as "3", which Enum.TryParse
            // alone would accept. Case must match.
            string s = e.GetString()!;
            bool named = s.Length > 0;
            foreach (string part in s.Split(','))
                if (!Enum.IsDefined(t, part.Trim())) { named = false; break; }
            if (named && Enum.TryParse(t, s, ignoreCase: false, out object? value)) return value!;
            throw Error(path, $"'{s}' is not a value of {t.Name} ({string.Join(", ", Enum.GetNames(t))})");
        }
        throw Error(path, $"expected a {t.Name} name, got {Describe(e)}");
    }

    /// <summary>[x, y, z] Euler degrees or [x, y, z, w] quaternion.</summary>
    public static Quaternion ReadRotation(JsonElement e, string path, ValueReader? reader, Func<string, Exception>? fail = null)
    {
        // Three numbers are taken as Euler angles. Four are a quaternion scaled to length 1, so
        // [0, 0, 0, 2] becomes (0, 0, 0, 1).
        float[] v = Floats(e, path, 3, 4, reader, fail);
        return v.Length == 3 ? Rotation.Euler(v[0], v[1], v[2]) : Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3]));
    }

    private float[] Floats(JsonElement e, string path, int min, int max) => Floats(e, path, min, max, this, null);

    /// <summary>
    /// Reads min to max numbers and returns exactly as many as the file holds, so callers can tell
    /// the forms apart by length. Either reader or fail must be given; fail wins when both are.
    /// </summary>
    public static float[] Floats(JsonElement e, string path, int min, int max, ValueReader? reader, Func<string, Exception>? fail)
    {
        string expected = min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers";
        Exception Bad() => fail?.Invoke($"expected {expected}, got {Describe(e)}") ?? reader!.Error(path, $"expected {expected}, got {Describe(e)}");
        if (e.ValueKind != JsonValueKind.Array) throw Bad();
        int count = e.GetArrayLength();
        if (count < min || count > max) throw Bad();
        var values = new float[count];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Bad();
            values[i++] = (float)item.GetDouble();
        }
        return values;
    }

    /// <summary>
    /// Arrays with more than one dimension are refused. Each element's index goes into its path, so
    /// an error names the element at fault.
    /// </summary>
    private Array ReadArray(JsonElement e, Type t, string path)
    {
        if (e.ValueKind != JsonValueKind.Array || t.GetArrayRank() != 1) throw Error(path, $"expected an array, got {Describe(e)}");
        Type elementType = t.GetElementType()!;
        Array array = Array.CreateInstance(elementType, e.GetArrayLength());
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            array.SetValue(Read(item, elementType, $"{path}[{i}]"), i);
            i++;
        }
        return array;
    }

    /// <summary>
    /// Gives the element type for List&lt;T&gt; and the generic interfaces a List&lt;T&gt;
    /// implements, or null when the type is not one of them.
    /// </summary>
    private static Type? ListElementType(Type t)
    {
        if (!t.IsGenericType) return null;
        Type def = t.GetGenericTypeDefinition();
        if (def == typeof(List<>)) return t.GetGenericArguments()[0];
        if (t.IsInterface && (def == typeof(IList<>) || def == typeof(ICollection<>) || def == typeof(IEnumerable<>)
            || def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>)))
            return t.GetGenericArguments()[0];
        return null;
    }

    private IList ReadList(JsonElement e, Type elementType, string path)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Error(path, $"expected an array, got {Describe(e)}");
        // A List<T> is built even for interface fields. The int argument selects the capacity
        // constructor, so the list starts empty with room for every item.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), e.GetArrayLength())!;
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            list.Add(Read(item, elementType, $"{path}[{i}]"));
            i++;
        }
        return list;
    }

    /// <summary>
    /// Only string keys qualify, because JSON property names are strings; with another key type the
    /// result is null and Read goes on to its later tests.
    /// </summary>
    private static Type? DictionaryValueType(Type t)
    {
        if (!t.IsGenericType) return null;
        Type def = t.GetGenericTypeDefinition();
        if (def != typeof(Dictionary<,>) && def != typeof(IDictionary<,>) && def != typeof(IReadOnlyDictionary<,>)) return null;
        Type[] args = t.GetGenericArguments();
        return args[0] == typeof(string) ? args[1] : null;
    }

    private IDictionary ReadDictionary(JsonElement e, Type valueType, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(path, $"expected an object, got {Describe(e)}");
        var map = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType))!;
        // Setting through the indexer means a repeated key keeps its last value, where Add would
        // throw.
        foreach (JsonProperty p in e.EnumerateObject()) map[p.Name] = Read(p.Value, valueType, $"{path}.{p.Name}");
        return map;
    }

    /// <summary>
    /// Handles classes and structs that ContentTypes accepts as ours. Members the JSON leaves out
    /// keep what construction gave them, and each listed member is read by its own type, so nesting
    /// can go deeper.
    /// </summary>
    private object ReadNested(JsonElement e, Type t, string path)
    {
        if (!ContentTypes.IsOurs(t) || t.IsAbstract || t.IsInterface || t.ContainsGenericParameters)
            throw Error(path, $"values of type {t.FullName} cannot be written in content files");
        if (e.ValueKind != JsonValueKind.Object) throw Error(path, $"expected an object with the fields of {t.Name}, got {Describe(e)}");
        object instance;
        // Non-public constructors are allowed. An exception thrown inside the constructor arrives
        // wrapped by reflection, so the inner message is the one reported.
        try { instance = Activator.CreateInstance(t, nonPublic: true)!; }
        catch (MissingMethodException) { throw Error(path, $"{t.Name} has no parameterless constructor"); }
        catch (System.Reflection.TargetInvocationException x) { throw Error(path, $"creating {t.Name} failed: {x.InnerException?.Message}"); }
        foreach (JsonProperty p in e.EnumerateObject())
        {
            var member = ContentMembers.Find(t, p.Name) ?? throw Error(path, ContentMembers.Missing(t, p.Name));
            object? value = Read(p.Value, ContentMembers.TypeOf(member), $"{path}.{p.Name}");
            try { ContentMembers.Set(member, instance, value); }
            catch (System.Reflection.TargetInvocationException x) { throw Error($"{path}.{p.Name}", $"setting it failed: {x.InnerException?.Message}"); }
        }
        return instance;
    }

    private object? ReadAsset(JsonElement nameElement, Type t, string path)
    {
        if (nameElement.ValueKind != JsonValueKind.String) throw Error(path, "an asset name must be a string");
        string name = nameElement.GetString()!;
        if (_assets is null) throw Error(path, "assets cannot be loaded here");
        try
        {
            return _assets.Load(name, t);
        }
        catch (ContentException inner)
        {
            // Reports the failure at the field that asked for the asset and keeps the first
            // exception as the inner one. When the fault lies in a different file, that file and
            // object path are added, so a chain of assets can be followed.
            throw new ContentException(_file, _objectPath, $"field '{path}' of '{_owner}': asset '{name}': {inner.Problem}" +
                (inner.File == name ? "" : $" (in {inner.File}: {inner.ObjectPath})"), inner);
        }
    }

    /// <summary>
    /// Every check runs against the document's plans, so a bad path or component is found even
    /// without a builder; only the returned object depends on one.
    /// </summary>
    private object? ReadReference(JsonElement e, Type t, string path)
    {
        if (_document is null) throw Error(path, "references to objects are not allowed here");
        JsonElement refElement = e.GetProperty("ref");
        if (refElement.ValueKind != JsonValueKind.String) throw Error(path, "a reference path must be a string");
        string refPath = refElement.GetString()!;
        ObjectPlan target = _document.Find(refPath) ?? throw Error(path, $"no object at '{refPath}'");

        Type? wanted = null;
        if (e.TryGetProperty("component", out JsonElement compElement))
        {
            if (compElement.ValueKind != JsonValueKind.String) throw Error(path, "a component name must be a string");
            string compName = compElement.GetString()!;
            // Interfaces are accepted as well as component types, so a reference can ask for
            // whatever component implements one.
            wanted = ContentTypes.Resolve(compName, static c => ContentTypes.IsComponentType(c) || c.IsInterface, "a component type", out string problem)
                ?? throw Error(path, problem);
        }
        else if (t == typeof(SceneObject))
        {
            return _builder?.Objects[target.Index];
        }
        else if (t == typeof(Transform))
        {
            return _builder?.Objects[target.Index]?.Transform;
        }

        // An object-typed field is allowed too, and takes the first component unless "component"
        // narrows the choice.
        if (!(typeof(Behaviour).IsAssignableFrom(t) || t.IsInterface || t == typeof(object)))
            throw Error(path, $"a field of type {t.Name} cannot hold a reference");
        for (int i = 0; i < target.Components.Count; i++)
        {
            Type ct = target.Components[i].Type;
            // The first match in plan order wins. The component must fit the field and, if
            // "component" was given, that type as well; naming it picks between several that fit
            // the field.
            if (t.IsAssignableFrom(ct) && (wanted is null || wanted.IsAssignableFrom(ct)))
                return _builder?.Components[target.Index][i];
        }
        throw Error(path, $"'{refPath}' has no component {(wanted ?? t).Name}");
    }

    /// <summary>
    /// Words a value for error messages; an array shows just its length, so [1, 2] reads "an array
    /// of 2".
    /// </summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };
}
