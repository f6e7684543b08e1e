using Velvora.Engine.Components;
using Velvora.Engine.Scene;

namespace Velvora.Game.Slots;

/// <summary>Which win effects belong to which symbol: four designer arrays indexed by symbol value.</summary>
public sealed class EffectManager : Component
{
    public StarEffect?[] starEffects = new StarEffect?[SlotsSymbols.Count];
    public SweepLightEffect?[] sweepLightEffects = new SweepLightEffect?[SlotsSymbols.Count];
    public bool[] bg = new bool[SlotsSymbols.Count];
    public LanguageIconEffects?[] languageIconTemplates = new LanguageIconEffects?[SlotsSymbols.Count];

    /// <summary>The linking animation played on locked coins.</summary>
    public ObjectTemplate? linkEffectTemplate;

    public Effect GetEffect(SlotsSymbol symbol)
    {
        int i = (int)symbol;
        return new Effect(
            symbol,
            At(starEffects, i),
            At(sweepLightEffects, i),
            i >= 0 && i < bg.Length && bg[i],
            At(languageIconTemplates, i)?.GetLanguageIconEffect());
    }

    private static T? At<T>(T?[] a, int i) where T : class => i >= 0 && i < a.Length ? a[i] : null;
}
