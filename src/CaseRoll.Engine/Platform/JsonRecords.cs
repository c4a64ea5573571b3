using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace CaseRoll.Engine;

/// <summary>
/// Writes and reads plain records: public instance fields become keys in declaration order, compact,
/// integers in decimal, booleans true/false, a missing (null) text as "", lists of records as arrays.
/// Reading fills the fields present and ignores unknown keys; a value of the wrong kind fails the read.
/// </summary>
public static class JsonRecords
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(object record)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, WriterOptions)) WriteRecord(w, record);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Reads a record; throws <see cref="FormatException"/> when the text is not one.</summary>
    public static T Read<T>(string json) where T : new()
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return (T)ReadRecord(doc.RootElement, typeof(T));
        }
        catch (JsonException e)
        {
            throw new FormatException($"not a valid record: {e.Message}", e);
        }
    }

    /// <summary>The record's fields in the order they are written.</summary>
    public static IReadOnlyList<FieldInfo> FieldsOf(Type type) => FieldCache.GetOrAdd(type, t =>
    {
        var chain = new Stack<Type>();
        for (var x = t; x != null && x != typeof(object); x = x.BaseType) chain.Push(x);
        return chain
            .SelectMany(x => x.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
            .ToArray();
    });

    private static void WriteRecord(Utf8JsonWriter w, object record)
    {
        w.WriteStartObject();
        foreach (var f in FieldsOf(record.GetType()))
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.FieldType, f.GetValue(record));
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, Type type, object? value)
    {
        if (type == typeof(string)) { w.WriteStringValue((string?)value ?? ""); return; }
        if (type == typeof(int)) { w.WriteNumberValue((int)value!); return; }
        if (type == typeof(long)) { w.WriteNumberValue((long)value!); return; }
        if (type == typeof(bool)) { w.WriteBooleanValue((bool)value!); return; }
        if (type == typeof(float)) { w.WriteRawValue(((float)value!).ToString("R", CultureInfo.InvariantCulture)); return; }
        if (type == typeof(double)) { w.WriteRawValue(((double)value!).ToString("R", CultureInfo.InvariantCulture)); return; }
        if (ElementType(type) is { } element)
        {
            w.WriteStartArray();
            if (value is IEnumerable items)
                foreach (var item in items) WriteValue(w, element, item);
            w.WriteEndArray();
            return;
        }
        if (value is null) { w.WriteStartObject(); w.WriteEndObject(); return; }
        WriteRecord(w, value);
    }

    private static object ReadRecord(JsonElement e, Type type)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"expected an object for {type.Name}");
        var record = Activator.CreateInstance(type) ?? throw new FormatException($"cannot make {type.Name}");
        foreach (var f in FieldsOf(type))
            if (e.TryGetProperty(f.Name, out var v))
                f.SetValue(record, ReadValue(v, f.FieldType, f.Name));
        return record;
    }

    private static object? ReadValue(JsonElement v, Type type, string name)
    {
        try
        {
            if (type == typeof(string)) return v.ValueKind == JsonValueKind.Null ? null : v.GetString();
            if (type == typeof(int)) return v.GetInt32();
            if (type == typeof(long)) return v.GetInt64();
            if (type == typeof(bool)) return v.GetBoolean();
            if (type == typeof(float)) return v.GetSingle();
            if (type == typeof(double)) return v.GetDouble();
            if (ElementType(type) is { } element)
            {
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
                foreach (var item in v.EnumerateArray()) list.Add(ReadValue(item, element, name));
                if (!type.IsArray) return list;
                var arr = Array.CreateInstance(element, list.Count);
                list.CopyTo(arr, 0);
                return arr;
            }
            return ReadRecord(v, type);
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException)
        {
            throw new FormatException($"field '{name}' has a value of the wrong kind", ex);
        }
    }

    private static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }
}
