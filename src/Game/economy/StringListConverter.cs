using System.Text.Json;
using System.Text.Json.Serialization;

namespace KTGF;

/// <summary>
/// Writes a list of strings as a JSON array by hand: the serializer's own way makes a little garbage at
/// every write of the object holding it (the profile, written at every fish sold).
/// </summary>
public sealed class StringListConverter : JsonConverter<List<string>>
{
    public override void Write(Utf8JsonWriter writer, List<string> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        for (int i = 0; i < value.Count; i++) writer.WriteStringValue(value[i]);
        writer.WriteEndArray();
    }

    public override List<string> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var list = new List<string>();
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A list of strings is an array.");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.String && reader.GetString() is { } s) list.Add(s);
            else reader.Skip();
        }
        return list;
    }
}
