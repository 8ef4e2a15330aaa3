using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Jigsaw.Platform.Data;

/// <summary>
/// Plain records stored as JSON the way the stored preferences hold them: the keys are the record's
/// field names, public and private alike (properties are not stored), missing keys keep the field's
/// initial value and unknown keys are ignored. A field marked [NonSerialized] or [JsonIgnore] is left out.
/// Vectors are {"x", "y"} (floats, or integers for <see cref="Vector2Int"/>), rotations {"x", "y", "z", "w"}.
/// </summary>
public static class JsonRecords
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
        };
        foreach (var c in VectorJson.Converters) o.Converters.Add(c);
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Type.IsPrimitive || info.Type == typeof(string)) return;
        if (info.Type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return;
        info.Properties.Clear();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var t = info.Type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(CompilerGeneratedAttribute)) || f.Name.Contains('<')) continue;
                if (IsSkipped(f)) continue;
                if (!seen.Add(f.Name)) continue; // a field hidden by a derived one
                var p = info.CreateJsonPropertyInfo(f.FieldType, f.Name);
                var field = f;
                p.Get = obj => field.GetValue(obj);
                p.Set = (obj, value) => field.SetValue(obj, value);
                info.Properties.Add(p);
            }
        }
        if (info.CreateObject == null && !info.Type.IsAbstract && info.Type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor)
            info.CreateObject = () => ctor.Invoke(null);
    }

    // [NonSerialized] is the usual mark for a field that is not stored; only its flag is read here.
#pragma warning disable SYSLIB0050
    static bool IsSkipped(FieldInfo f) => (f.Attributes & FieldAttributes.NotSerialized) != 0 || f.IsDefined(typeof(JsonIgnoreAttribute));
#pragma warning restore SYSLIB0050

    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, Options);
    public static string Serialize(object record, Type type) => JsonSerializer.Serialize(record, type, Options);

    /// <summary>Reads a record; false with the reason on malformed text or a value of the wrong type.</summary>
    public static bool TryDeserialize<T>(string? json, out T? record, out string error)
    {
        record = default;
        if (!TryDeserialize(json, typeof(T), out var obj, out error)) return false;
        record = (T?)obj;
        return true;
    }

    public static bool TryDeserialize(string? json, Type type, out object? record, out string error)
    {
        record = null;
        if (string.IsNullOrWhiteSpace(json)) { error = "no JSON text"; return false; }
        try
        {
            record = JsonSerializer.Deserialize(json, type, Options);
            if (record == null) { error = "JSON is null"; return false; }
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = $"not a {type.Name} record: {ex.Message}";
            return false;
        }
    }

    /// <summary>For <see cref="ResourceStore.RecordReader"/>: throws JsonException on bad text.</summary>
    public static object? Read(string json, Type type) =>
        TryDeserialize(json, type, out var record, out var error) ? record : throw new JsonException(error);

    /// <summary>A list under one wrapper key, as {"_list": [...]}.</summary>
    public static string SerializeList<T>(IEnumerable<T> items, string wrapperKey)
    {
        var obj = new JsonObject { [wrapperKey] = JsonSerializer.SerializeToNode(items.ToList(), Options) };
        return obj.ToJsonString();
    }

    /// <summary>The list under the wrapper key; an object without that key gives an empty list.</summary>
    public static bool TryDeserializeList<T>(string? json, string wrapperKey, out List<T> items, out string error)
    {
        items = new List<T>();
        if (string.IsNullOrWhiteSpace(json)) { error = "no JSON text"; return false; }
        try
        {
            if (JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) is not JsonObject root)
            { error = "JSON is not an object"; return false; }
            if (root[wrapperKey] is { } node)
                items = node.Deserialize<List<T>>(Options) ?? new List<T>();
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = $"not a list of {typeof(T).Name} under '{wrapperKey}': {ex.Message}";
            return false;
        }
    }
}
