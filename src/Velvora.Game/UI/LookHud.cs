/*
 * Puts a gold caption on each of the two win meters it is given, parented to the meter and offset
 * by the shared layout constants, with its key handed to a LocalizationComponent.
 */
using System.Numerics;
using Velvora.Engine.Scene;
using Velvora.Game.Presentation;

namespace Velvora.Game.UI;

/// <summary>Captions over the round's win meters, so the player knows what the two numbers count.</summary>
public static class LookHud
{
    public static readonly Vector2 CaptionOffset = new(16, 52);
    public static readonly Vector2 CaptionSize = new(300, 34);
    public const float CaptionFont = 24;

    public static void AddMeterCaptions(SceneObject winChips, SceneObject winMoney)
    {
        Caption(winChips, "look_win_chips", "Chips won");
        Caption(winMoney, "look_win_money", "Cash won");
    }

    private static void Caption(SceneObject meter, string key, string fallback)
    {
        // The English fallback applies only when the lookup returns null, so an empty translation
        // stays empty.
        var l = UiKit.Text(meter, "Caption", Localization.GetString(key) ?? fallback, CaptionOffset, CaptionSize, CaptionFont, UiKit.Gold);
        l.Object.AddComponent<LocalizationComponent>().SetLocalizationParams(key);
    }
}
