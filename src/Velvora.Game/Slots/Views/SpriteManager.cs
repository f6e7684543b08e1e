using Velvora.Engine.Components;
using Velvora.Engine.Resources;
using Velvora.Game.Presentation;

namespace Velvora.Game.Slots;

/// <summary>The slot scene's sprite set: a sprite per symbol value and the reward and plate pictures.</summary>
public sealed class SpriteManager : Component
{
    /// <summary>Sprite per symbol value (index 0 has none).</summary>
    public Sprite?[] slots = new Sprite?[SlotsSymbols.Count];

    /// <summary>Vertically motion-blurred copies per symbol value, shown while a reel spins.</summary>
    public Sprite?[] slotsBlur = new Sprite?[SlotsSymbols.Count];

    /// <summary>The free-spin symbol with Indonesian lettering.</summary>
    public Sprite? freeSpin_ID;
    public Sprite? freeSpin_ID_blur;

    public Sprite? effectBg;
    public Sprite? effectBorder;
    public Sprite? money;
    public Sprite? chips;
    public Sprite? life;

    public Sprite? GetSlotsSprite(SlotsSymbol symbol)
    {
        int i = (int)symbol;
        if (i < 0 || i >= slots.Length) return null;
        if (symbol == SlotsSymbol.FREESPINS && Localization.GetLanguageCode() == LanguageCode.ID && freeSpin_ID is not null) return freeSpin_ID;
        return slots[i];
    }

    /// <summary>The blurred picture of a symbol, none when there is none.</summary>
    public Sprite? GetSlotsBlurSprite(SlotsSymbol symbol)
    {
        int i = (int)symbol;
        if (i < 0 || i >= slotsBlur.Length) return null;
        if (symbol == SlotsSymbol.FREESPINS && Localization.GetLanguageCode() == LanguageCode.ID && freeSpin_ID_blur is not null) return freeSpin_ID_blur;
        return slotsBlur[i];
    }

    public Sprite? GetMoneySprite() => money;

    public Sprite? GetChipsSprite() => chips;
}
