using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Velvora.Server.Protocol;

/// <summary>
/// One answer in the game's envelope {"code","time","message","data","tag","event"}. The data, tag and
/// event parts are kept as ready JSON text so that a stored answer is replayed byte for byte.
/// </summary>
public sealed record Envelope(int Code, string Message, string? DataJson = null, string? TagJson = null, string? EventJson = null)
{
    public static Envelope Error(int code, string? message = null) => new(code, message ?? ErrorCodes.Describe(code));

    public bool IsSuccess => Code == ErrorCodes.Ok;

    /// <summary>Writes the envelope with the given server time.</summary>
    public byte[] ToUtf8(long time)
    {
        var buffer = new ArrayBufferWriter<byte>(256 + (DataJson?.Length ?? 0));
        using (var w = new Utf8JsonWriter(buffer)) Write(w, time);
        return buffer.WrittenSpan.ToArray();
    }

    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;

    /// <summary>
    /// The same bytes as <see cref="ToUtf8"/>, written into this thread's reused buffer: valid until the thread
    /// writes the next envelope, so the caller copies them out before it awaits anything.
    /// </summary>
    internal ReadOnlySpan<byte> WriteReused(long time)
    {
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(4096);
        buffer.ResetWrittenCount();
        var w = t_writer;
        if (w is null) t_writer = w = new Utf8JsonWriter(buffer);
        else w.Reset(buffer);
        Write(w, time);
        w.Flush();
        // A rare huge answer is not kept alive by the thread afterwards.
        if (buffer.Capacity > 256 * 1024) t_buffer = null;
        return buffer.WrittenSpan;
    }

    private void Write(Utf8JsonWriter w, long time)
    {
        w.WriteStartObject();
        w.WriteNumber("code"u8, Code);
        w.WriteNumber("time"u8, time);
        w.WriteString("message"u8, Message);
        w.WritePropertyName("data"u8);
        if (DataJson is null) w.WriteNullValue(); else w.WriteRawValue(DataJson, skipInputValidation: true);
        if (TagJson is not null)
        {
            w.WritePropertyName("tag"u8);
            w.WriteRawValue(TagJson, skipInputValidation: true);
        }
        if (EventJson is not null)
        {
            w.WritePropertyName("event"u8);
            w.WriteRawValue(EventJson, skipInputValidation: true);
        }
        w.WriteEndObject();
    }

    public string ToJson(long time) => Encoding.UTF8.GetString(ToUtf8(time));
}
