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
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("code", Code);
            w.WriteNumber("time", time);
            w.WriteString("message", Message);
            w.WritePropertyName("data");
            if (DataJson is null) w.WriteNullValue(); else w.WriteRawValue(DataJson, skipInputValidation: true);
            if (TagJson is not null)
            {
                w.WritePropertyName("tag");
                w.WriteRawValue(TagJson, skipInputValidation: true);
            }
            if (EventJson is not null)
            {
                w.WritePropertyName("event");
                w.WriteRawValue(EventJson, skipInputValidation: true);
            }
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    public string ToJson(long time) => Encoding.UTF8.GetString(ToUtf8(time));
}
