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

    private string? _dataJson = DataJson;
    private byte[]? _dataUtf8;

    /// <summary>The data part as JSON text; for an answer made from UTF-8 (a spin's), decoded only when asked for.</summary>
    public string? DataJson
    {
        get => _dataJson ??= _dataUtf8 is null ? null : Encoding.UTF8.GetString(_dataUtf8);
        init { _dataJson = value; _dataUtf8 = null; }
    }

    /// <summary>An answer whose data part is ready UTF-8 JSON: written out as it is, without a string in between.</summary>
    internal static Envelope WithUtf8Data(int code, string message, byte[] dataUtf8) => new(code, message) { _dataUtf8 = dataUtf8 };

    public bool Equals(Envelope? other) =>
        other is not null && Code == other.Code && Message == other.Message && DataJson == other.DataJson && TagJson == other.TagJson && EventJson == other.EventJson;

    public override int GetHashCode() => HashCode.Combine(Code, Message, DataJson, TagJson, EventJson);

    public bool IsSuccess => Code == ErrorCodes.Ok;

    /// <summary>Writes the envelope with the given server time.</summary>
    public byte[] ToUtf8(long time)
    {
        var buffer = new ArrayBufferWriter<byte>(256 + (DataJson?.Length ?? 0));
        using (var w = new Utf8JsonWriter(buffer)) Write(w, time);
        return buffer.WrittenSpan.ToArray();
    }

    [ThreadStatic] private static ArrayBufferWriter<byte>? s_buffer;
    [ThreadStatic] private static Utf8JsonWriter? s_writer;

    /// <summary>
    /// The same bytes as <see cref="ToUtf8"/>, written into this thread's reused buffer: valid until the thread
    /// writes the next envelope, so the caller copies them out before it awaits anything.
    /// </summary>
    internal ReadOnlySpan<byte> WriteReused(long time)
    {
        var buffer = s_buffer ??= new ArrayBufferWriter<byte>(4096);
        buffer.ResetWrittenCount();
        var w = s_writer;
        if (w is null) s_writer = w = new Utf8JsonWriter(buffer);
        else w.Reset(buffer);
        Write(w, time);
        w.Flush();
        // A rare huge answer is not kept alive by the thread afterwards.
        if (buffer.Capacity > 256 * 1024) s_buffer = null;
        return buffer.WrittenSpan;
    }

    private void Write(Utf8JsonWriter w, long time)
    {
        w.WriteStartObject();
        w.WriteNumber("code"u8, Code);
        w.WriteNumber("time"u8, time);
        w.WriteString("message"u8, Message);
        w.WritePropertyName("data"u8);
        if (_dataJson is null && _dataUtf8 is not null) w.WriteRawValue(_dataUtf8, skipInputValidation: true);
        else if (DataJson is null) w.WriteNullValue();
        else w.WriteRawValue(DataJson, skipInputValidation: true);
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
