using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velvora.Server.Protocol;

/// <summary>The one set of JSON options for every record the server writes.</summary>
public static class Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The same JSON as <see cref="SerializeObject"/>, as UTF-8.</summary>
    public static byte[] SerializeObjectToUtf8(object? value) =>
        value is null ? "null"u8.ToArray() : JsonSerializer.SerializeToUtf8Bytes(value, value.GetType(), Options);

    public static string SerializeObject(object? value) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);
}
