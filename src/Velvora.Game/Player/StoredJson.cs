/*
 * Turns small settings objects into JSON text and back. Write wraps the caller's members in one
 * object; ReadObject yields the parsed object or null, and the Try methods then check each
 * member's kind, so callers can keep a default.
 */
using System.Text;
using System.Text.Json;

namespace Velvora.Game.Player;

/// <summary>Compact JSON writing and tolerant reading for the two small stored objects.</summary>
internal static class StoredJson
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(Action<Utf8JsonWriter> body)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        // Disposing the writer flushes its pending bytes into the buffer, so the text is taken
        // only after this block.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The members of a stored object, or none when the text is not a JSON object.</summary>
    public static JsonElement? ReadObject(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            // The clone outlives the document, which is disposed on return.
            return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static bool TryBool(JsonElement e, out bool v)
    {
        v = e.ValueKind == JsonValueKind.True;
        return e.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }

    public static bool TryInt(JsonElement e, out int v)
    {
        v = 0;
        // TryGetInt32 throws on other kinds, hence the kind test first; 1.5 or 3000000000 gives
        // false.
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out v);
    }

    public static bool TryText(JsonElement e, out string? v)
    {
        v = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        // A JSON null succeeds with v null; a number fails.
        return e.ValueKind is JsonValueKind.String or JsonValueKind.Null;
    }
}
