/*
 * Turns asset files into engine objects once Register has hooked the three loaders into an asset
 * database. Materials are read strictly from JSON, and their texture references go back through
 * the same database. Textures take only their size from the PNG header and keep the file path. OBJ
 * text is read line by line into growing lists, then welded into one vertex per distinct index
 * combination. The parsers report malformed content as a FormatException that starts with the
 * asset name, so a bad file can be found from the message.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace KTGF.Engine;

/// <summary>
/// Reads the render model's content files: ".mat" materials (JSON), ".png" textures (size from the
/// header; the desktop reads the pixels) and ".obj" meshes.
/// </summary>
public static class RenderAssets
{
    /// <summary>Adds the loaders of <see cref="Material"/> (".mat"), <see cref="Texture"/> (".png") and <see cref="Mesh"/> (".obj").</summary>
    public static void Register(AssetDatabase db)
    {
        // The callback hands a material's texture names to the database that is loading the
        // material. The name is passed exactly as written in the JSON, not made relative to the
        // material's own location.
        db.RegisterLoader(typeof(Material), static (d, name) => ParseMaterial(name, d.ReadText(name), tex => d.Load<Texture>(tex)));
        db.RegisterLoader(typeof(Texture), static (d, name) => LoadPng(name, d.GetFullPath(name)));
        db.RegisterLoader(typeof(Mesh), static (d, name) => ParseObj(name, d.ReadText(name)));
    }

    /// <summary>
    /// Parses a material file:
    /// <c>{"shader": "Lit", "queue": "Opaque", "properties": {"_Color": [1,1,1,1], "_MainTex": {"asset": "...png"}, "_WaveHeight": 0.3}}</c>.
    /// A number is a float; an array of 2 to 4 numbers is a vector, or a colour when the name holds
    /// "Color" (alpha 1 when given three); <c>{"asset": NAME}</c> is a texture resolved by <paramref name="loadTexture"/>.
    /// </summary>
    public static Material ParseMaterial(string assetName, string json, Func<string, Texture?> loadTexture)
    {
        JsonDocument doc;
        // Comments and trailing commas are accepted because these files are edited as text; other
        // syntax errors are rethrown with the asset name in front.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException($"{assetName}: malformed JSON: {e.Message}", e); }
        // Strings and numbers are copied out while parsing, so the returned material holds nothing
        // that depends on the document after it is disposed.
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"{assetName}: a material is a JSON object.");
            // Starting values for a file that leaves fields out: the Lit shader, the file name as
            // name, and the Opaque queue that Material sets itself.
            var material = new Material("Lit", FileName(assetName));
            foreach (JsonProperty top in root.EnumerateObject())
            {
                switch (top.Name)
                {
                    case "shader":
                        material.Shader = top.Value.GetString() ?? throw new FormatException($"{assetName}: \"shader\" must be a string.");
                        break;
                    case "name":
                        // A JSON null keeps the name taken from the file.
                        material.Name = top.Value.GetString() ?? material.Name;
                        break;
                    case "queue":
                        if (!Enum.TryParse(top.Value.GetString(), ignoreCase: true, out RenderQueue queue))
                            throw new FormatException($"{assetName}: unknown queue \"{top.Value}\" (Opaque or Transparent).");
                        material.RenderQueue = queue;
                        break;
                    case "properties":
                        if (top.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"{assetName}: \"properties\" must be an object.");
                        // Set replaces by name, so when a property is listed twice the last value
                        // wins but stays in the first one's place.
                        foreach (JsonProperty p in top.Value.EnumerateObject()) material.Set(ParseProperty(assetName, p, loadTexture));
                        break;
                    default:
                        // An unknown field is an error, so a misspelt "shader" stops the load
                        // instead of leaving the default in place.
                        throw new FormatException($"{assetName}: unknown field \"{top.Name}\".");
                }
            }
            return material;
        }
    }

    /// <summary>
    /// The JSON type of the value decides the property kind; the name matters only for arrays,
    /// where it separates colours from vectors.
    /// </summary>
    private static MaterialProperty ParseProperty(string assetName, JsonProperty p, Func<string, Texture?> loadTexture)
    {
        JsonElement v = p.Value;
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                return MaterialProperty.FromFloat(p.Name, v.GetSingle());
            case JsonValueKind.Array:
            {
                int n = v.GetArrayLength();
                if (n is < 2 or > 4) throw new FormatException($"{assetName}: property \"{p.Name}\" needs 2 to 4 numbers, got {n}.");
                Span<float> f = stackalloc float[4];
                f.Clear();
                bool isColor = p.Name.Contains("Color", StringComparison.OrdinalIgnoreCase);
                // Alpha is set before the numbers are read, so a fourth number overwrites it.
                // "_Color": [1, 0.5, 0] gives (1, 0.5, 0, 1), while a vector with the same numbers
                // ends in 0.
                if (isColor) f[3] = 1f;
                int i = 0;
                foreach (JsonElement e in v.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.Number) throw new FormatException($"{assetName}: property \"{p.Name}\" holds a non-number.");
                    f[i++] = e.GetSingle();
                }
                var vec = new Vector4(f[0], f[1], f[2], f[3]);
                return isColor ? new MaterialProperty(p.Name, MaterialPropertyKind.Color, vec) : MaterialProperty.FromVector(p.Name, vec);
            }
            // An object without a string "asset" fails this guard and ends in the default error.
            case JsonValueKind.Object when v.TryGetProperty("asset", out JsonElement a) && a.ValueKind == JsonValueKind.String:
            {
                string name = a.GetString()!;
                // A named texture that cannot be loaded is an error; to ask for no texture, the
                // file writes null, handled below.
                Texture tex = loadTexture(name) ?? throw new FormatException($"{assetName}: texture \"{name}\" of \"{p.Name}\" not found.");
                return MaterialProperty.FromTexture(p.Name, tex);
            }
            case JsonValueKind.Null:
                return MaterialProperty.FromTexture(p.Name, null);
            default:
                throw new FormatException($"{assetName}: property \"{p.Name}\" must be a number, an array of numbers or {{\"asset\": NAME}}.");
        }
    }

    /// <summary>A texture for a PNG file; its size comes from the file's header.</summary>
    public static Texture LoadPng(string assetName, string filePath)
    {
        Span<byte> head = stackalloc byte[24];
        using (FileStream fs = File.OpenRead(filePath))
        {
            // ReadAtLeast keeps reading until 24 bytes have arrived or the file ends, so a count
            // below 24 means the file really is that short.
            if (fs.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 24) throw new FormatException($"{assetName}: not a PNG file (too short).");
        }
        var (w, h) = ReadPngSize(assetName, head);
        return new Texture(assetName, filePath, w, h);
    }

    /// <summary>Width and height from the first 24 bytes of a PNG file.</summary>
    public static (int Width, int Height) ReadPngSize(string assetName, ReadOnlySpan<byte> head)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        // A PNG opens with 8 signature bytes, then a 4-byte chunk length, then the chunk type at
        // bytes 12 to 15. That first chunk must be IHDR, which puts width at byte 16 and height at
        // byte 20.
        if (head.Length < 24 || !head[..8].SequenceEqual(signature) || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R')
            throw new FormatException($"{assetName}: not a PNG file.");
        int w = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        int h = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        // The sizes are read as signed, so a value above the int range shows up as negative and is
        // refused here too.
        if (w <= 0 || h <= 0) throw new FormatException($"{assetName}: bad PNG size {w}×{h}.");
        return (w, h);
    }

    /// <summary>
    /// A mesh from Wavefront OBJ text (v, vt, vn and polygon f lines; other lines ignored). Faces are
    /// fanned into triangles; missing normals are computed from the faces.
    /// </summary>
    public static Mesh ParseObj(string assetName, string text)
    {
        var pos = new List<Vector3>();
        var uvs = new List<Vector2>();
        var nrm = new List<Vector3>();
        var outP = new List<Vector3>();
        var outN = new List<Vector3>();
        var outUv = new List<Vector2>();
        var indices = new List<int>();
        // OBJ indexes position, texture coordinate and normal separately, but Mesh has one index
        // per vertex. Each distinct triple therefore becomes one vertex: a cube with 8 positions
        // and a normal per face yields 24.
        var keyToIndex = new Dictionary<(int, int, int), int>();
        bool anyNormal = false;
        int lineNo = 0;
        foreach (string raw in text.Split('\n'))
        {
            lineNo++;
            // Trim also removes the carriage return left by Windows line endings.
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            try
            {
                switch (parts[0])
                {
                    case "v": pos.Add(new Vector3(F(parts[1]), F(parts[2]), F(parts[3]))); break;
                    case "vt": uvs.Add(new Vector2(F(parts[1]), F(parts[2]))); break;
                    case "vn": nrm.Add(new Vector3(F(parts[1]), F(parts[2]), F(parts[3]))); break;
                    case "f":
                    {
                        // The fan keeps the first corner and the previous one. For corners 0 1 2
                        // 3, nothing is added until the third, which gives (0, 1, 2); the fourth
                        // gives (0, 2, 3).
                        int first = -1, prev = -1;
                        for (int i = 1; i < parts.Length; i++)
                        {
                            string[] ref3 = parts[i].Split('/');
                            int vi = Idx(ref3[0], pos.Count);
                            // An absent or empty part becomes -1, so "5//2" has a position and a
                            // normal but no texture coordinate.
                            int ti = ref3.Length > 1 && ref3[1].Length > 0 ? Idx(ref3[1], uvs.Count) : -1;
                            int ni = ref3.Length > 2 && ref3[2].Length > 0 ? Idx(ref3[2], nrm.Count) : -1;
                            if (!keyToIndex.TryGetValue((vi, ti, ni), out int index))
                            {
                                index = outP.Count;
                                keyToIndex[(vi, ti, ni)] = index;
                                outP.Add(pos[vi]);
                                outUv.Add(ti >= 0 ? uvs[ti] : Vector2.Zero);
                                outN.Add(ni >= 0 ? Vector3.Normalize(nrm[ni]) : Vector3.Zero);
                                anyNormal |= ni >= 0;
                            }
                            if (first < 0) first = index;
                            else if (prev >= 0 && prev != first) { indices.Add(first); indices.Add(prev); indices.Add(index); }
                            prev = index;
                        }
                        break;
                    }
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                // Too few fields, unreadable numbers and bad indices all arrive here and are
                // reported with their line.
                throw new FormatException($"{assetName}: line {lineNo}: cannot read \"{line}\".", e);
            }
        }
        // The Positions setter computes the bounds and throws when there are more than
        // Mesh.MaxVertices welded vertices.
        var mesh = new Mesh(FileName(assetName))
        {
            Positions = outP.ToArray(),
            Normals = outN.ToArray(),
            Uvs = outUv.ToArray(),
            Indices = indices.ToArray(),
        };
        // Must follow the initializer, since it works from the mesh's positions and indices. It
        // runs only when no face corner named a normal, because it replaces the whole normal
        // array.
        if (!anyNormal) mesh.RecalculateNormals();
        return mesh;

        // The invariant culture keeps "0.5" readable on systems that use a decimal comma.
        static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
        static int Idx(string s, int count)
        {
            int i = int.Parse(s, CultureInfo.InvariantCulture);
            // OBJ counts from 1, and negative indices count back from the latest element read so
            // far. With 8 positions, 1 becomes 0, -1 becomes 7, and 0 becomes -1, which is
            // rejected.
            int r = i < 0 ? count + i : i - 1;
            if (r < 0 || r >= count) throw new FormatException($"index {i} out of range");
            return r;
        }
    }

    private static string FileName(string assetName)
    {
        int slash = assetName.LastIndexOf('/');
        string file = slash < 0 ? assetName : assetName[(slash + 1)..];
        // Only the last extension is dropped: "models/reef.low.obj" becomes "reef.low".
        int dot = file.LastIndexOf('.');
        return dot < 0 ? file : file[..dot];
    }
}
