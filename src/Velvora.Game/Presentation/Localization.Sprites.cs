namespace Velvora.Game.Presentation;

public static partial class Localization
{
    /// <summary>Loads a sprite resource by path, none when missing; start-up routes it to the engine's resources.</summary>
    public static Func<string, object?> SpriteResourceLoader { get; set; } = static _ => null;

    /// <summary>"Localize/Images/&lt;language&gt;/&lt;name&gt;" for the current language.</summary>
    public static string GetSpritePath(string name) => ImagesRoot + "/" + currentLanguageCode + "/" + name;

    /// <summary>The localized picture of <paramref name="name"/>, or none.</summary>
    public static object? GetSprite(string name) => LoadSourceSprite(GetSpritePath(name));

    /// <summary>The localized variant of a sprite by its name through <paramref name="pathFormat"/>; the sprite itself when there is none.</summary>
    public static T? GetSprite<T>(T? sprite, Func<T, string> nameOf, string pathFormat = "{0}") where T : class
    {
        if (sprite is null) return null;
        var found = GetSprite(string.Format(System.Globalization.CultureInfo.InvariantCulture, pathFormat, nameOf(sprite))) as T;
        return found ?? sprite;
    }

    public static object? LoadSourceSprite(string path) => SpriteResourceLoader(path);
}
