namespace Velvora.Engine.Widgets;

public enum TextEffect
{
    None,
    /// <summary>Copies in <see cref="Label.EffectColor"/> around the text, <see cref="Label.EffectDistance"/> away.</summary>
    Outline,
    /// <summary>One copy in <see cref="Label.EffectColor"/> offset by <see cref="Label.EffectDistance"/> (right, down).</summary>
    Shadow,
}
