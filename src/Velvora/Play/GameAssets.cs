using Velvora.Engine.Resources;

namespace Velvora.Play;

/// <summary>
/// The files without which the game cannot look or sound like itself. Checked once before the game starts, so a
/// missing or half-copied asset folder is one clear error instead of a blank screen and a page of warnings.
/// </summary>
public static class GameAssets
{
    /// <summary>Paths relative to the asset folder.</summary>
    public static readonly IReadOnlyList<string> Required =
    [
        "atlases/symbols.json",
        "atlases/machine.json",
        "atlases/fx.json",
        "atlases/hud.json",
        "atlases/windows.json",
        "sprites/bg_loading.png",
        "sprites/bg_night_temple.png",
        "sprites/bg_feature.png",
        "strings/string.json",
        "strings/string_ID.json",
        "audio/music/BGM.qoa",
        "audio/sfx/spinstop.wav",
        "audio/sfx/click.wav",
    ];

    /// <summary>Finds and checks the asset folder (<paramref name="configured"/> = the asset_root setting).</summary>
    public static AssetCheck Check(string? configured) => AssetRoot.Check(configured, Required);
}
