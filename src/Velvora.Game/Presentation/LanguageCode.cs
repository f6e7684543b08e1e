namespace Velvora.Game.Presentation;

/// <summary>Interface languages; the value names appear in resource paths.</summary>
public enum LanguageCode
{
    DEFAULT = 0,
    ID = 1,
}
