using System.Globalization;
using Velvora.Engine.Resources;

namespace Velvora.Game.Presentation;

public static partial class Localization
{
    /// <summary>Loads a sprite resource by path, none when missing; start-up routes it to the engine's resources.</summary>
    public static Func<string, Sprite?> SpriteResourceLoader { get; set; } = static _ => null;

    /// <summary>"Localize/Images/&lt;language&gt;/&lt;name&gt;" for the current language.</summary>
    public static string GetSpritePath(string name) => ImagesRoot + "/" + currentLanguageCode + "/" + name;

    /// <summary>The picture <paramref name="name"/> of the current language, or none.</summary>
    public static Sprite? GetSprite(string name) => LoadSourceSprite(GetSpritePath(name));

    /// <summary>
    /// The current language's variant of <paramref name="sprite"/>: <paramref name="pathFormat"/> with the sprite's
    /// name as {0}, looked up as <see cref="GetSprite(string)"/>; the sprite itself when there is none (or no sprite).
    /// </summary>
    public static Sprite? GetSprite(Sprite? sprite, string pathFormat = "{0}")
    {
        if (sprite is null) return null;
        return GetSprite(string.Format(CultureInfo.InvariantCulture, pathFormat, sprite.Name)) ?? sprite;
    }

    public static Sprite? LoadSourceSprite(string path) => SpriteResourceLoader(path);
}
