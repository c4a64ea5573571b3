/*
 * Turns objects into compact JSON and back, driven by the public fields of their types. The first
 * use of a type builds a codec holding one compiled writer and one compiled reader per field, and
 * shared concurrent dictionaries keep it for later calls from any thread. Writing walks those
 * fields through a JSON writer kept per thread; reading parses the whole text first, then looks up
 * each field by name. Text, int, long and bool fields have direct compiled calls, while other
 * field types go through WriteValue and ReadValue, which recurse into lists and nested records.
 * Calling Prepare beforehand is optional and only moves the compiling cost.
 */
using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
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
    /// <summary>
    /// Threads racing on a new type may both run the factory, but one result is kept and both would
    /// be equal.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, RecordCodec> Codecs = new();
    /// <summary>
    /// The relaxed encoder leaves non-ASCII letters and characters such as &amp; and &lt;
    /// unescaped, which keeps texts short. FieldCodec encodes its keys with the same encoder, so
    /// keys and values follow one rule.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(object record)
    {
        // Room for what the last record took: a save record grows little between saves, and runs to megabytes.
        var buffer = new ArrayBufferWriter<byte>(LastLength.GetValueOrDefault(record.GetType()) + 4096);
        WriteTo(buffer, record);
        // Only a size hint for the next call: after a record of 10,000 bytes the next buffer
        // starts at 14,096. A wrong or missing hint costs a regrowth or some spare room, not
        // correctness.
        LastLength[record.GetType()] = buffer.WrittenCount;
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static readonly ConcurrentDictionary<Type, int> LastLength = new();

    /// <summary>Writes a record's UTF-8 bytes after what the output holds (the same bytes <see cref="Write"/> gives).</summary>
    public static void WriteTo(IBufferWriter<byte> output, object record)
    {
        // The thread's writer is reused and pointed at this output. Nested records must go through
        // WriteRecord with the same writer; calling WriteTo again midway would reset the one in
        // use.
        var w = writer ??= new Utf8JsonWriter(Stream.Null, WriterOptions);
        w.Reset(output);
        try
        {
            WriteRecord(w, record);
            w.Flush();
        }
        finally
        {
            // Runs after a failure too: it drops half-written state and lets go of the caller's
            // buffer, which the thread's writer would otherwise keep alive.
            w.Reset(Stream.Null);
        }
    }

    [ThreadStatic] private static Utf8JsonWriter? writer;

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
            // Malformed JSON surfaces as the same exception type as a wrong value, so callers need
            // to catch only one.
            throw new FormatException($"not a valid record: {e.Message}", e);
        }
    }

    /// <summary>The record's fields in the order they are written.</summary>
    public static IReadOnlyList<FieldInfo> FieldsOf(Type type) => FieldCache.GetOrAdd(type, t =>
    {
        // The stack is filled from the derived type upwards and enumerates in reverse, so base
        // fields come first: for B derived from A, the fields of A and then those of B. Sorting by
        // metadata token gives declaration order, which GetFields itself does not promise.
        var chain = new Stack<Type>();
        for (var x = t; x != null && x != typeof(object); x = x.BaseType) chain.Push(x);
        return chain
            .SelectMany(x => x.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
            .ToArray();
    });

    private static void WriteRecord(Utf8JsonWriter w, object record)
    {
        w.WriteStartObject();
        // Uses the runtime type, so a derived object in a base-typed field also writes its own
        // fields. Reading goes by the declared type and skips those extras.
        foreach (var field in CodecOf(record.GetType()).Fields)
        {
            w.WritePropertyName(field.Key);
            field.Write(w, record);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Handles list items and the fields that have no direct compiled call. Type tests are exact,
    /// and whatever matches none of them is written as a record.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, Type type, object? value)
    {
        if (type == typeof(string)) { w.WriteStringValue((string?)value ?? ""); return; }
        if (type == typeof(int)) { w.WriteNumberValue((int)value!); return; }
        if (type == typeof(long)) { w.WriteNumberValue((long)value!); return; }
        if (type == typeof(bool)) { w.WriteBooleanValue((bool)value!); return; }
        // "R" with the invariant culture gives text that reads back to the same value, with a
        // point whatever the system language. NaN and infinities are not JSON numbers, so
        // WriteRawValue rejects them.
        if (type == typeof(float)) { w.WriteRawValue(((float)value!).ToString("R", CultureInfo.InvariantCulture)); return; }
        if (type == typeof(double)) { w.WriteRawValue(((double)value!).ToString("R", CultureInfo.InvariantCulture)); return; }
        if (ElementType(type) is { } element)
        {
            w.WriteStartArray();
            // A null list becomes [] and so reads back as an empty list.
            if (value is IEnumerable items)
                foreach (var item in items) WriteValue(w, element, item);
            w.WriteEndArray();
            return;
        }
        // A null record becomes {} and reads back as a new record with its constructor's values.
        if (value is null) { w.WriteStartObject(); w.WriteEndObject(); return; }
        WriteRecord(w, value);
    }

    private static object ReadRecord(JsonElement e, Type type)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"expected an object for {type.Name}");
        var codec = CodecOf(type);
        var record = codec.Create();
        foreach (var field in codec.Fields)
        {
            // An absent key leaves what the constructor set. Where a key occurs twice, the last
            // one counts.
            if (!e.TryGetProperty(field.Name, out var v)) continue;
            try
            {
                field.Read(record, v);
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException)
            {
                // Each nesting level wraps again, so the outer message names the outermost field
                // and the inner exceptions lead down to the failing one.
                throw new FormatException($"field '{field.Name}' has a value of the wrong kind", ex);
            }
        }
        return record;
    }

    private static object? ReadValue(JsonElement v, Type type, string name)
    {
        try
        {
            // Only texts accept a JSON null here. For numbers, booleans, lists and records it
            // fails the read, as does an int that is fractional or out of range.
            if (type == typeof(string)) return v.ValueKind == JsonValueKind.Null ? null : v.GetString();
            if (type == typeof(int)) return v.GetInt32();
            if (type == typeof(long)) return v.GetInt64();
            if (type == typeof(bool)) return v.GetBoolean();
            if (type == typeof(float)) return v.GetSingle();
            if (type == typeof(double)) return v.GetDouble();
            if (ElementType(type) is { } element)
            {
                // Items are gathered in a List of the element type, which is the result itself for
                // a List field and is copied to an exact-length array otherwise.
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

    /// <summary>
    /// Makes the readers and writers of a record type, and of the records its fields and lists hold, now rather than
    /// at its first read or write (compiling them takes a while: a worker does it as the game starts).
    /// </summary>
    public static void Prepare(Type type)
    {
        // Also ends the recursion: the codec is stored before the fields are walked, so a type
        // that holds itself is found here on the second visit.
        if (Codecs.ContainsKey(type)) return;
        CodecOf(type);
        foreach (var field in FieldsOf(type))
        {
            var held = ElementType(field.FieldType) ?? field.FieldType;
            if (!held.IsPrimitive && held != typeof(string) && !held.IsEnum) Prepare(held);
        }
    }

    // A save record holds thousands of items: each field gets a compiled reader and writer of its own type,
    // so a record is written and read without reflection or boxing; the bytes are those of the plain path.
    private static RecordCodec CodecOf(Type type) => Codecs.GetOrAdd(type, t => new RecordCodec(t));

    private sealed class RecordCodec
    {
        public RecordCodec(Type type)
        {
            var make = type.GetConstructor(Type.EmptyTypes);
            // For a class without a public parameterless constructor the fallback throws only when
            // called, so such a type can still be written.
            Create = make != null
                ? Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(make), typeof(object))).Compile()
                : () => Activator.CreateInstance(type) ?? throw new FormatException($"cannot make {type.Name}");
            Fields = FieldsOf(type).Select(f => new FieldCodec(type, f)).ToArray();
        }

        public Func<object> Create { get; }
        public FieldCodec[] Fields { get; }
    }

    private sealed class FieldCodec
    {
        /// <summary>
        /// Found by reflection as non-public static methods; the argument order in the expressions
        /// below must match their signatures.
        /// </summary>
        private static readonly MethodInfo PlainWrite = typeof(JsonRecords).GetMethod(nameof(WriteValue), BindingFlags.NonPublic | BindingFlags.Static)!;
        private static readonly MethodInfo PlainRead = typeof(JsonRecords).GetMethod(nameof(ReadValue), BindingFlags.NonPublic | BindingFlags.Static)!;

        public FieldCodec(Type owner, FieldInfo field)
        {
            Name = field.Name;
            Key = JsonEncodedText.Encode(field.Name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping);
            var type = field.FieldType;

            var w = Expression.Parameter(typeof(Utf8JsonWriter), "w");
            var o = Expression.Parameter(typeof(object), "o");
            var value = Expression.Field(Expression.Convert(o, owner), field);
            // Builds (w, o) => w.WriteNumberValue(((Owner)o).Field) for an int field, for example.
            // Fields outside the four direct types are boxed and passed to WriteValue with their
            // declared type.
            Expression write = type == typeof(string) ? Call(w, "WriteStringValue", typeof(string), Expression.Coalesce(value, Expression.Constant("")))
                : type == typeof(int) ? Call(w, "WriteNumberValue", typeof(int), value)
                : type == typeof(long) ? Call(w, "WriteNumberValue", typeof(long), value)
                : type == typeof(bool) ? Call(w, "WriteBooleanValue", typeof(bool), value)
                : Expression.Call(PlainWrite, w, Expression.Constant(type, typeof(Type)), Expression.Convert(value, typeof(object)));
            Write = Expression.Lambda<Action<Utf8JsonWriter, object>>(write, w, o).Compile();

            var target = Expression.Parameter(typeof(object), "o");
            var v = Expression.Parameter(typeof(JsonElement), "v");
            // The counterpart of the writer: ReadValue returns an object, so its result is
            // converted to the field's type before the assignment.
            Expression read = type == typeof(string) ? Expression.Call(typeof(FieldCodec).GetMethod(nameof(Text), BindingFlags.NonPublic | BindingFlags.Static)!, v)
                : type == typeof(int) ? Expression.Call(v, typeof(JsonElement).GetMethod(nameof(JsonElement.GetInt32))!)
                : type == typeof(long) ? Expression.Call(v, typeof(JsonElement).GetMethod(nameof(JsonElement.GetInt64))!)
                : type == typeof(bool) ? Expression.Call(v, typeof(JsonElement).GetMethod(nameof(JsonElement.GetBoolean))!)
                : Expression.Convert(Expression.Call(PlainRead, v, Expression.Constant(type, typeof(Type)), Expression.Constant(field.Name)), type);
            var assign = Expression.Assign(Expression.Field(Expression.Convert(target, owner), field), read);
            Read = Expression.Lambda<Action<object, JsonElement>>(assign, target, v).Compile();
        }

        public string Name { get; }
        public JsonEncodedText Key { get; }
        public Action<Utf8JsonWriter, object> Write { get; }
        public Action<object, JsonElement> Read { get; }

        /// <summary>
        /// A JSON null overwrites the constructor's value with null; a number or other non-text
        /// makes GetString throw, which ReadRecord reports with the field's name.
        /// </summary>
        private static string? Text(JsonElement v) => v.ValueKind == JsonValueKind.Null ? null : v.GetString();

        /// <summary>
        /// The argument type picks the exact overload, since WriteNumberValue has several.
        /// </summary>
        private static MethodCallExpression Call(ParameterExpression w, string method, Type arg, Expression value) =>
            Expression.Call(w, typeof(Utf8JsonWriter).GetMethod(method, new[] { arg })!, value);
    }
}
