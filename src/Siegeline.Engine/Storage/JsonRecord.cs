using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Siegeline.Engine;

/// <summary>
/// JSON of a record's fields: its public fields and those marked <see cref="SerializedAttribute"/>,
/// in declared order, written without whitespace. Reading overwrites the fields whose members
/// are present and leaves the others as they are; other members are ignored.
/// </summary>
public static class JsonRecord
{
    private static FieldInfo[] Fields(Type t) => t
        .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
        .Where(f => (f.IsPublic && !f.IsInitOnly) || f.GetCustomAttribute<SerializedAttribute>() != null)
        .Where(f => !f.Name.Contains('<'))
        .Where(f => IsSupported(f.FieldType))
        .OrderBy(f => f.MetadataToken)
        .ToArray();

    private static bool IsSupported(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(bool) || t == typeof(string) || t == typeof(long);

    public static string ToJson(object record)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            foreach (var f in Fields(record.GetType()))
            {
                var v = f.GetValue(record);
                switch (v)
                {
                    case int i: w.WriteNumber(f.Name, i); break;
                    case long l: w.WriteNumber(f.Name, l); break;
                    case float fl: w.WritePropertyName(f.Name); w.WriteRawValue(fl.ToString("R", CultureInfo.InvariantCulture)); break;
                    case double d: w.WriteNumber(f.Name, d); break;
                    case bool b: w.WriteBoolean(f.Name, b); break;
                    case string s: w.WriteString(f.Name, s); break;
                    case null: w.WriteString(f.Name, ""); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Overwrites the fields whose members are present. Throws <see cref="JsonException"/> for text that is not a JSON object or a member of the wrong kind.</summary>
    public static void FromJsonOverwrite(string json, object record)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"expected a JSON object, found {doc.RootElement.ValueKind}");
        // Every member is read before any field is set, so a text that fails half way leaves
        // the record as it was.
        var fields = Fields(record.GetType());
        var values = new object?[fields.Length];
        var present = new bool[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            if (!doc.RootElement.TryGetProperty(fields[i].Name, out var e)) continue;
            values[i] = Convert(e, fields[i].FieldType, fields[i].Name);
            present[i] = true;
        }
        for (var i = 0; i < fields.Length; i++)
            if (present[i]) fields[i].SetValue(record, values[i]);
    }

    public static T FromJson<T>(string json) where T : new()
    {
        var t = new T();
        FromJsonOverwrite(json, t);
        return t;
    }

    private static object? Convert(JsonElement e, Type t, string name)
    {
        try
        {
            if (t == typeof(string)) return e.ValueKind == JsonValueKind.Null ? null : e.ValueKind == JsonValueKind.String ? e.GetString() : e.GetRawText();
            if (t == typeof(int)) return e.GetInt32();
            if (t == typeof(long)) return e.GetInt64();
            if (t == typeof(float)) return e.GetSingle();
            if (t == typeof(double)) return e.GetDouble();
            if (t == typeof(bool)) return e.GetBoolean();
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException)
        {
            throw new JsonException($"member \"{name}\" is not a {t.Name}: {e.GetRawText()}", ex);
        }
        throw new JsonException($"member \"{name}\" has an unsupported type");
    }
}
