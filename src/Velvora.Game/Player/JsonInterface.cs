using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Velvora.Game.Core;

namespace Link;

/// <summary>
/// Maps server JSON onto the records by member name: public fields, unknown members skipped,
/// missing members keep the record's initial values, numbers and texts converted leniently.
/// </summary>
public static class JsonInterface
{
    /// <summary>The shared options; built once on first use.</summary>
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(ApplyRenames);
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            TypeInfoResolver = resolver,
            NumberHandling = JsonNumberHandling.Strict,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        o.Converters.Add(new LenientConverters.Int32Converter());
        o.Converters.Add(new LenientConverters.Int64Converter());
        o.Converters.Add(new LenientConverters.SingleConverter());
        o.Converters.Add(new LenientConverters.DoubleConverter());
        o.Converters.Add(new LenientConverters.BooleanConverter());
        o.Converters.Add(new LenientConverters.StringConverter());
        o.MakeReadOnly(populateMissingResolver: false);
        return o;
    }

    private static void ApplyRenames(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (var p in info.Properties)
        {
            if (p.AttributeProvider is MemberInfo m && m.GetCustomAttribute<JsonRenameAttribute>() is { } rename)
                p.Name = rename.Name;
        }
    }

    /// <summary>None for missing or empty text; throws <see cref="JsonException"/> for text that does not map.</summary>
    public static T? ToObject<T>(string? text)
    {
        if (string.IsNullOrEmpty(text)) return default;
        return JsonSerializer.Deserialize<T>(text, Options);
    }

    /// <summary>Like <see cref="ToObject{T}"/> but gives none instead of throwing, logging why.</summary>
    public static bool TryToObject<T>(string? text, out T? value)
    {
        try
        {
            value = ToObject<T>(text);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            PLog.LogError("JSON decode failed for " + typeof(T).Name + ": " + e.Message);
            value = default;
            return false;
        }
    }

    public static string ToString<T>(T value) => JsonSerializer.Serialize(value, Options);
}
