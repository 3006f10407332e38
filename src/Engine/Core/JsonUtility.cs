using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brazenwings.Engine;

/// <summary>
/// JSON for plain records: public fields and public properties by their own names (case-sensitive),
/// numbers in the invariant form. Reading is lenient about comments, trailing commas and numbers written
/// as strings; members the text does not name keep their initial values. Malformed text throws
/// <see cref="ArgumentException"/> carrying the line and position.
/// </summary>
public static class JsonUtility
{
    static readonly JsonSerializerOptions Compact = Options(indented: false);
    static readonly JsonSerializerOptions Pretty = Options(indented: true);

    static JsonSerializerOptions Options(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            IndentSize = 4,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
            // Saved files and wire texts, never embedded in HTML: keep accents and symbols readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            MaxDepth = 128,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    public static string ToJson(object? obj) => ToJson(obj, false);

    public static string ToJson(object? obj, bool prettyPrint)
    {
        if (obj is null) return "";
        return JsonSerializer.Serialize(obj, obj.GetType(), prettyPrint ? Pretty : Compact);
    }

    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T))!;

    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrWhiteSpace(json)) return type.IsValueType ? Activator.CreateInstance(type) : null;
        try
        {
            return JsonSerializer.Deserialize(json, type, Compact);
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"JSON parse error: {e.Message}", nameof(json), e);
        }
        catch (NotSupportedException e)
        {
            throw new ArgumentException($"JSON cannot be read as {type.Name}: {e.Message}", nameof(json), e);
        }
    }

    /// <summary>Sets on <paramref name="target"/> only the members the text names; the others stay.</summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (string.IsNullOrWhiteSpace(json)) return;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
                MaxDepth = 128,
            });
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"JSON parse error: {e.Message}", nameof(json), e);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new ArgumentException("JSON to overwrite an object must be an object", nameof(json));
            var type = target.GetType();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                try
                {
                    if (type.GetField(property.Name, BindingFlags.Public | BindingFlags.Instance) is { IsInitOnly: false } field)
                        field.SetValue(target, property.Value.Deserialize(field.FieldType, Compact));
                    else if (type.GetProperty(property.Name, BindingFlags.Public | BindingFlags.Instance) is { CanWrite: true } prop
                             && prop.GetIndexParameters().Length == 0 && prop.SetMethod!.IsPublic)
                        prop.SetValue(target, property.Value.Deserialize(prop.PropertyType, Compact));
                }
                catch (JsonException e)
                {
                    throw new ArgumentException($"JSON value of \"{property.Name}\" cannot be read: {e.Message}", nameof(json), e);
                }
            }
        }
    }
}
