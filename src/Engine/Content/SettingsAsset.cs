/*
 * Turns JSON text into a new instance of the class it names by checking the top-level keys,
 * resolving and constructing the type, then setting fields through ContentMembers and ValueReader,
 * so the instance is returned only after every step has passed.
 */
using System.Text.Json;

namespace KTGF.Engine;

/// <summary>A ".asset" settings file: {"type": "KTGF.SomeSettings", "fields": {...}} becomes an instance of that class.</summary>
internal static class SettingsAsset
{
    public static object Load(AssetDatabase assets, string assetName, string text)
    {
        JsonElement root = ContentDocument.ParseJson(assetName, text);
        ContentException Bad(string problem) => new(assetName, ContentException.WholeFile, problem);
        if (root.ValueKind != JsonValueKind.Object) throw Bad("the file must hold a JSON object");
        if (!root.TryGetProperty("type", out JsonElement typeElement) || typeElement.ValueKind != JsonValueKind.String)
            throw Bad("missing \"type\" string");
        // Names match by exact case, so "Fields" is refused here instead of being ignored and
        // leaving the defaults in place.
        foreach (JsonProperty p in root.EnumerateObject())
            if (p.Name != "type" && p.Name != "fields") throw Bad($"unknown key '{p.Name}'");
        string typeName = typeElement.GetString()!;
        Type type = ContentTypes.Resolve(typeName, IsSettingsType, "a settings class", out string problem) ?? throw Bad(problem);

        object instance;
        // With nonPublic set, a private parameterless constructor is enough.
        try { instance = Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException) { throw Bad($"{type.FullName} has no parameterless constructor"); }

        // "fields" is optional: without it the instance keeps its constructor's values but still
        // goes through the check below.
        if (root.TryGetProperty("fields", out JsonElement fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) throw Bad("\"fields\" must be an object");
            var reader = new ValueReader(assetName, assets, document: null, builder: null);
            // Settings have no object path, so the type's full name takes that place in errors.
            reader.At(type.FullName!, type);
            foreach (JsonProperty f in fields.EnumerateObject())
            {
                var member = ContentMembers.Find(type, f.Name)
                    ?? throw new ContentException(assetName, type.FullName!, ContentMembers.Missing(type, f.Name));
                ContentMembers.Set(member, instance, reader.Read(f.Value, ContentMembers.TypeOf(member), f.Name));
            }
        }
        // A field the file leaves out keeps the class's placeholder, which may be as unplayable as a bad value.
        if (instance is IContentCheck check && check.CheckContent() is { } unusable)
            throw new ContentException(assetName, type.FullName!, unusable);
        return instance;
    }

    /// <summary>
    /// Abstract also covers static classes, and open generics are out because Activator cannot
    /// construct them.
    /// </summary>
    private static bool IsSettingsType(Type t) =>
        t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && !typeof(Behaviour).IsAssignableFrom(t);
}
