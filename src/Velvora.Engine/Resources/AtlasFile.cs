/*
 * Turns atlas JSON into plain objects; AssetRoot and ResourceLoader pass Parse the file's text and
 * treat a null result or an empty texture name as a broken atlas.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velvora.Engine.Resources;

/// <summary>
/// The atlas description beside assets/atlases/NAME.png:
/// {"texture":"NAME.png","sprites":[{"name":"…","x":0,"y":0,"w":0,"h":0,"border":[l,t,r,b],"pivot":[0.5,0.5]}]}.
/// </summary>
public sealed class AtlasFile
{
    [JsonPropertyName("texture")] public string Texture { get; set; } = "";
    [JsonPropertyName("sprites")] public List<Entry> Sprites { get; set; } = new();

    public sealed class Entry
    {
        [JsonPropertyName("name")] public string Name { get; set; } = "";
        [JsonPropertyName("x")] public float X { get; set; }
        [JsonPropertyName("y")] public float Y { get; set; }
        [JsonPropertyName("w")] public float W { get; set; }
        [JsonPropertyName("h")] public float H { get; set; }
        /// <summary>
        /// Used by the loader only with exactly four numbers; otherwise the sprite gets no border.
        /// </summary>
        [JsonPropertyName("border")] public float[]? Border { get; set; }
        /// <summary>
        /// Needs exactly two numbers, else the sprite's pivot is its centre.
        /// </summary>
        [JsonPropertyName("pivot")] public float[]? Pivot { get; set; }
    }

    /// <summary>Parses the JSON; none when it is malformed.</summary>
    public static AtlasFile? Parse(string json)
    {
        // A value of the wrong type also throws JsonException, and the bare literal null
        // deserializes to null.
        try { return JsonSerializer.Deserialize<AtlasFile>(json); }
        catch (JsonException) { return null; }
    }
}
