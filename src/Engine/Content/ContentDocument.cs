/*
 * Turns the JSON text of a scene or template into a tree of plans that ContentBuilder later
 * follows to make objects. Parse checks the top level, ParseObject walks the tree, ParseComponent
 * resolves types and members, and CheckFields then makes a trial conversion of the field values
 * once the whole tree is known. The first problem found throws a ContentException, so a caller
 * gets a complete document or none. Plans keep their JSON elements, because some field values are
 * read again for each build.
 */
using System.Numerics;
using System.Text.Json;

namespace KTGF.Engine;

/// <summary>
/// A scene or template file, parsed and checked: every type, field, reference and value shape is
/// known good before anything is built from it.
/// </summary>
internal sealed class ContentDocument
{
    private static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private ContentDocument(string file) => File = file;

    public string File { get; }
    /// <summary>
    /// Roots appear here and in Objects too. A template has exactly one, which ContentBuilder.Root
    /// relies on; a scene with an empty array has none.
    /// </summary>
    public List<ObjectPlan> Roots { get; } = new();

    /// <summary>Every object, parents before children (depth first).</summary>
    public List<ObjectPlan> Objects { get; } = new();

    public static JsonElement ParseJson(string file, string text)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, s_options);
            // The clone outlives the JsonDocument, which is disposed on return. Field plans hold
            // elements of this tree for later builds, and without the clone those reads would
            // throw.
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $" at line {line + 1}" : "";
            throw new ContentException(file, ContentException.WholeFile, $"malformed JSON{where}: {FirstSentence(e.Message)}", e);
        }
    }

    private static string FirstSentence(string message)
    {
        // Drops the position details from " Path:" onward. A message without that marker, or
        // starting with it, is returned whole.
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>A scene: {"objects": [...]}; a template: {"object": {...}}.</summary>
    public static ContentDocument Parse(string file, string text, bool template, AssetDatabase? assets)
    {
        JsonElement root = ParseJson(file, text);
        var doc = new ContentDocument(file);
        if (root.ValueKind != JsonValueKind.Object) throw doc.FileError("the file must hold a JSON object");
        string key = template ? "object" : "objects";
        // Stray keys are refused before the expected one is looked up, so a scene loaded as a
        // template reports unknown key 'objects' (expected "object") rather than a missing key.
        foreach (JsonProperty p in root.EnumerateObject())
            if (p.Name != key) throw doc.FileError($"unknown key '{p.Name}' (expected \"{key}\")");
        if (!root.TryGetProperty(key, out JsonElement body)) throw doc.FileError($"missing \"{key}\"");
        if (template)
        {
            if (body.ValueKind != JsonValueKind.Object) throw doc.FileError("\"object\" must be an object");
            doc.Roots.Add(doc.ParseObject(body, null, 0));
        }
        else
        {
            if (body.ValueKind != JsonValueKind.Array) throw doc.FileError("\"objects\" must be an array");
            int i = 0;
            foreach (JsonElement item in body.EnumerateArray()) doc.Roots.Add(doc.ParseObject(item, null, i++));
        }
        // Must come after the whole tree is parsed, since a field may refer to an object that
        // stands later in the file.
        doc.CheckFields(assets);
        return doc;
    }

    private ContentException FileError(string problem) => new(File, ContentException.WholeFile, problem);

    /// <summary>
    /// Adds the plan to Objects before descending into its children, which gives the parents-first
    /// order ContentBuilder needs to find a built parent. If A holds B and C, and B holds D, the
    /// indexes are A 0, B 1, D 2, C 3.
    /// </summary>
    private ObjectPlan ParseObject(JsonElement e, ObjectPlan? parent, int siblingIndex)
    {
        // Locates the object by position, as in "objects[2]" or "Ship/children[0]", for errors
        // raised before its name is known to be valid.
        string fallbackPath = parent is null ? $"objects[{siblingIndex}]" : $"{parent.Path}/children[{siblingIndex}]";
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(File, fallbackPath, "an object must be a JSON object");
        string name = "Object";
        if (e.TryGetProperty("name", out JsonElement nameElement))
        {
            if (nameElement.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameElement.GetString()))
                throw new ContentException(File, fallbackPath, "\"name\" must be a non-empty string");
            name = nameElement.GetString()!;
        }
        // Index is taken just before the Add, so Objects[plan.Index] is this plan. ContentBuilder
        // uses the same index for its own tables.
        var plan = new ObjectPlan { Name = name, Path = parent is null ? name : $"{parent.Path}/{name}", Index = Objects.Count, Parent = parent };
        Objects.Add(plan);
        ContentException Bad(string problem) => new(File, plan.Path, problem);

        // Both start with ValueKind Undefined, so an absent key skips its loop below. Holding them
        // back means that this object's own keys are all checked first, and components come before
        // children whatever their order in the file.
        JsonElement components = default, children = default;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            JsonElement v = p.Value;
            switch (p.Name)
            {
                // Already read above; the case only keeps the name from being refused as an
                // unknown key.
                case "name": break;
                case "tag":
                    plan.Tag = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Bad("\"tag\" must be a string");
                    break;
                case "active":
                    plan.Active = v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Bad("\"active\" must be true or false");
                    break;
                case "layer":
                    // The kind is tested first because TryGetInt32 throws on anything but a
                    // number. It returns false for 1.5 or a value beyond the int range, and both
                    // are refused.
                    plan.Layer = v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int layer) ? layer : throw Bad("\"layer\" must be a whole number");
                    break;
                case "position":
                    plan.Position = Vector3Of(v, "position", Bad);
                    break;
                case "scale":
                    plan.Scale = Vector3Of(v, "scale", Bad);
                    break;
                case "rotation":
                    plan.Rotation = ValueReader.ReadRotation(v, "rotation", null, m => Bad($"\"rotation\": {m}"));
                    break;
                case "components":
                    components = v.ValueKind == JsonValueKind.Array ? v : throw Bad("\"components\" must be an array");
                    break;
                case "children":
                    children = v.ValueKind == JsonValueKind.Array ? v : throw Bad("\"children\" must be an array");
                    break;
                default:
                    throw Bad($"unknown key '{p.Name}'");
            }
        }
        if (components.ValueKind == JsonValueKind.Array)
            foreach (JsonElement c in components.EnumerateArray()) plan.Components.Add(ParseComponent(c, Bad));
        if (children.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (JsonElement c in children.EnumerateArray()) plan.Children.Add(ParseObject(c, plan, i++));
        }
        return plan;
    }

    private static Vector3 Vector3Of(JsonElement v, string key, Func<string, ContentException> bad)
    {
        // The lambda puts the key in front of the reader's message, and the caller's bad then adds
        // the file and object path.
        float[] f = ValueReader.Floats(v, key, 3, 3, null, m => bad($"\"{key}\": {m}"));
        return new Vector3(f[0], f[1], f[2]);
    }

    private static ComponentPlan ParseComponent(JsonElement c, Func<string, ContentException> bad)
    {
        if (c.ValueKind != JsonValueKind.Object) throw bad("a component must be a JSON object");
        // The type is read ahead of the loop because "fields" needs it to find members, and
        // "fields" may stand before "type" in the file.
        if (!c.TryGetProperty("type", out JsonElement typeElement) || typeElement.ValueKind != JsonValueKind.String)
            throw bad("a component needs a \"type\" string");
        string typeName = typeElement.GetString()!;
        // Only the unknown-name problem is reworded to speak of components; an ambiguous name or a
        // type of the wrong kind keeps the message from Resolve.
        Type type = ContentTypes.Resolve(typeName, ContentTypes.IsComponentType, "a component type", out string problem)
            ?? throw bad(problem.StartsWith("unknown type", StringComparison.Ordinal) ? $"unknown component type '{typeName}'" : problem);
        var plan = new ComponentPlan { Type = type };
        foreach (JsonProperty p in c.EnumerateObject())
        {
            switch (p.Name)
            {
                case "type": break;
                case "enabled":
                    plan.Enabled = p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False ? p.Value.GetBoolean()
                        : throw bad($"component '{type.FullName}': \"enabled\" must be true or false");
                    break;
                case "fields":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw bad($"component '{type.FullName}': \"fields\" must be an object");
                    foreach (JsonProperty f in p.Value.EnumerateObject())
                    {
                        var member = ContentMembers.Find(type, f.Name) ?? throw bad(ContentMembers.Missing(type, f.Name));
                        // A field named twice gives two plans, and as ContentBuilder sets them in
                        // list order the last one wins.
                        plan.Fields.Add(new FieldPlan { Name = f.Name, Member = member, Type = ContentMembers.TypeOf(member), Json = f.Value });
                    }
                    break;
                default:
                    throw bad($"component '{type.FullName}': unknown key '{p.Name}'");
            }
        }
        return plan;
    }

    /// <summary>Converts every field once with no objects built: shapes, references and assets are checked here.</summary>
    private void CheckFields(AssetDatabase? assets)
    {
        // With no builder there are no objects to hand out, so this pass serves to raise errors
        // and to collect constants.
        var reader = new ValueReader(File, assets, this, builder: null);
        foreach (ObjectPlan obj in Objects)
            foreach (ComponentPlan comp in obj.Components)
            {
                reader.At(obj.Path, comp.Type);
                foreach (FieldPlan field in comp.Fields)
                {
                    object? value = reader.Read(field.Json, field.Type, field.Name);
                    // Other values are dropped here and read again from Json in
                    // ContentBuilder.SetFields, so that a mutable value is not shared between
                    // copies.
                    if (ValueReader.IsImmutable(field.Type) || ValueReader.IsAssetValue(field.Json))
                    {
                        // A separate flag is needed because a converted value may itself be null.
                        field.IsConstant = true;
                        field.Constant = value;
                    }
                }
            }
    }

    /// <summary>The object at a slash path whose first segment is a top-level object's name.</summary>
    public ObjectPlan? Find(string path)
    {
        // Names are compared exactly, and the first match at each level is taken without going
        // back to a later sibling of the same name. An empty path gives one empty segment, which
        // matches nothing because object names are never empty.
        string[] parts = path.Split('/');
        ObjectPlan? current = null;
        foreach (ObjectPlan root in Roots)
            if (root.Name == parts[0]) { current = root; break; }
        // Segment 0 chose the root, so "Ship/Gun/Muzzle" takes two more steps here. A segment
        // without a match leaves current null, which ends the loop and is returned.
        for (int i = 1; i < parts.Length && current is not null; i++)
        {
            ObjectPlan? next = null;
            foreach (ObjectPlan child in current.Children)
                if (child.Name == parts[i]) { next = child; break; }
            current = next;
        }
        return current;
    }
}
