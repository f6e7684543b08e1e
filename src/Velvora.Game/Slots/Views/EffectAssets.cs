using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Scene;
using Velvora.Game.Presentation;

namespace Velvora.Game.Slots;

/// <summary>The win effects of one symbol, built at every request so the icon follows the language at once.</summary>
public readonly struct Effect
{
    public Effect(SlotsSymbol symbol, StarEffect? star, SweepLightEffect? sweep, bool bg, ObjectTemplate? iconTemplate)
    {
        this.symbol = symbol;
        this.star = star;
        this.sweep = sweep;
        this.bg = bg;
        this.iconTemplate = iconTemplate;
    }

    public readonly SlotsSymbol symbol;
    public readonly StarEffect? star;
    public readonly SweepLightEffect? sweep;

    /// <summary>Show the win plate behind the symbol.</summary>
    public readonly bool bg;

    /// <summary>Template of the symbol's icon animation, none when it has none.</summary>
    public readonly ObjectTemplate? iconTemplate;
}

/// <summary>Designer asset: stars that fly over a winning cell.</summary>
public sealed class StarEffect
{
    public List<StarEffectItem> items = new();
    public ObjectTemplate? itemTemplate;
}

/// <summary>One star's keyframes; each list is optional, every step lasts <see cref="time"/>.</summary>
public sealed class StarEffectItem
{
    public List<Vector2> points = new();
    public List<Vector2> scale = new();
    public List<Color4> color = new();

    /// <summary>Angles in degrees about the view axis.</summary>
    public List<float> rotate = new();

    public float time = 0.3f;
    public float delayed;
}

/// <summary>Designer asset: a light band swept once across a winning cell.</summary>
public sealed class SweepLightEffect
{
    public ObjectTemplate? itemTemplate;
    public float time = 0.5f;
    public float rotate;
    public Vector2 scale = Vector2.One;
    public Vector2 start;
    public Vector2 end;
    public Color4 color = Color4.White;
    public float delayed;
}

/// <summary>A symbol's icon animation with per-language variants.</summary>
public sealed class LanguageIconEffects
{
    public ObjectTemplate? defaultTemplate;
    public LanguageIconEffect[]? iconTemplates;

    /// <summary>The template for the current language, else the default one.</summary>
    public ObjectTemplate? GetLanguageIconEffect()
    {
        if (iconTemplates is null) return defaultTemplate;
        var lang = Localization.GetLanguageCode();
        foreach (var t in iconTemplates)
            if (t.language == lang) return t.iconTemplate;
        return defaultTemplate;
    }
}

public sealed class LanguageIconEffect
{
    public LanguageCode language;
    public ObjectTemplate? iconTemplate;
}
