using System.Text.Json;
using System.Text.Json.Serialization;

namespace Siegeline.Content.Levels;

/// <summary>
/// Reads a pad either as the object { "position": [x, z], "kind": "trap" } or as the bare
/// [x, z] that level files held before pads had kinds (a turret pad); always writes the object.
/// </summary>
public sealed class NodeFileConverter : JsonConverter<NodeFile>
{
    public const string TurretKind = "turret", TrapKind = "trap";

    // Failures carry the serializer's own wording, so the level loader names the field and the
    // line as it does for every other field of the file.
    private static JsonException NotA(string type) => new($"The JSON value could not be converted to {type}.");

    public override NodeFile? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.StartArray:
                return new NodeFile { Position = ReadPosition(ref reader), Kind = TurretKind };
            case JsonTokenType.StartObject:
                var node = new NodeFile();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var name = reader.GetString();
                    reader.Read();
                    switch (name)
                    {
                        case "position":
                            node.Position = reader.TokenType == JsonTokenType.Null ? null : ReadPosition(ref reader);
                            break;
                        case "kind":
                            if (reader.TokenType != JsonTokenType.String && reader.TokenType != JsonTokenType.Null) throw NotA("System.String");
                            node.Kind = reader.GetString();
                            break;
                        default:
                            throw new JsonException($"The JSON property '{name}' could not be mapped to any .NET member contained in type '{typeof(NodeFile)}'.");
                    }
                }
                return node;
            default:
                throw NotA(typeof(NodeFile).FullName!);
        }
    }

    private static float[] ReadPosition(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw NotA("System.Single[]");
        var values = new List<float>(2);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out var v)) throw NotA("System.Single[]");
            values.Add(v);
        }
        return values.ToArray();
    }

    public override void Write(Utf8JsonWriter writer, NodeFile value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        if (value.Position != null)
        {
            writer.WriteStartArray("position");
            foreach (var v in value.Position) writer.WriteNumberValue(v);
            writer.WriteEndArray();
        }
        if (value.Kind != null) writer.WriteString("kind", value.Kind);
        writer.WriteEndObject();
    }
}
