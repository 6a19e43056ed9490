/*
 * Turns the profile's list of per-kind fish figures into JSON and back. Write emits one object of
 * three numbers per entry, in list order, and Read rebuilds the list from such an array. Both take
 * their property names from the field names, so the two sides must change together.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace KTGF;

/// <summary>
/// Writes the profile's figures per kind of fish as a JSON array of objects by hand: the serializer's own
/// way makes a little garbage at every write of the profile, which happens at every fish sold.
/// </summary>
public sealed class FishKindStatsListConverter : JsonConverter<List<FishKindStats>>
{
    /// <summary>
    /// Encoded once and reused for each entry; renaming a field changes the stored key, and figures
    /// saved under the old key would then load as 0.
    /// </summary>
    private static readonly JsonEncodedText KindName = JsonEncodedText.Encode(nameof(FishKindStats.Kind));
    private static readonly JsonEncodedText CaughtName = JsonEncodedText.Encode(nameof(FishKindStats.Caught));
    private static readonly JsonEncodedText SoldName = JsonEncodedText.Encode(nameof(FishKindStats.Sold));

    public override void Write(Utf8JsonWriter writer, List<FishKindStats> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        for (int i = 0; i < value.Count; i++)
        {
            FishKindStats k = value[i];
            writer.WriteStartObject();
            writer.WriteNumber(KindName, k.Kind);
            writer.WriteNumber(CaughtName, k.Caught);
            writer.WriteNumber(SoldName, k.Sold);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }

    public override List<FishKindStats> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var list = new List<FishKindStats>();
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A list of fish kinds is an array.");
        // Ends with the reader on the closing bracket, where the serializer expects a converter to
        // stop.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A fish kind is an object.");
            var k = new FishKindStats();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                string? name = reader.GetString();
                reader.Read();
                // The token check comes first because TryGetInt32 throws on a non-number; "12",
                // 2.5 and 3000000000 all give 0.
                int v = reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int n) ? n : 0;
                // Names match by exact case; an unknown property's nested value is skipped whole,
                // so its closing brace can't end this entry.
                if (name == nameof(FishKindStats.Kind)) k.Kind = v;
                else if (name == nameof(FishKindStats.Caught)) k.Caught = v;
                else if (name == nameof(FishKindStats.Sold)) k.Sold = v;
                else reader.Skip();
            }
            list.Add(k);
        }
        return list;
    }
}
