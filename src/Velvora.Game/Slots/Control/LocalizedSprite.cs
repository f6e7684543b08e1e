using Velvora.Game.Core;
using Velvora.Engine;
using Velvora.Engine.Resources;
using Velvora.Game.Presentation;

namespace Velvora.Game.Slots;

/// <summary>
/// Picks the Indonesian variant of a picture ("name_id") while the language is Indonesian, the picture itself
/// otherwise. Lookups are cached per sprite, so swapping a face allocates nothing after the first time.
/// </summary>
public static class LocalizedSprite
{
    private const string Suffix = "_id";
    private static readonly Dictionary<Sprite, Sprite?> s_variants = new(ReferenceEqualityComparer.Instance);

    public static Sprite? For(Sprite? sprite)
    {
        if (sprite is null || Localization.GetLanguageCode() != LanguageCode.ID) return sprite;
        if (!s_variants.TryGetValue(sprite, out var variant))
        {
            variant = sprite.Name.EndsWith(Suffix, StringComparison.Ordinal) ? null : Find(sprite.Name + Suffix);
            s_variants[sprite] = variant;
        }
        return variant ?? sprite;
    }

    private static Sprite? Find(string name)
    {
        var res = RunningEngine.Current?.Resources;
        if (res is null) return null;
        foreach (var n in res.AtlasSpriteNames)
            if (n == name) return res.GetSprite(name);
        return null;
    }
}
