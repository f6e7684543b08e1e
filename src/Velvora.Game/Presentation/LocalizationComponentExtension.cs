using Velvora.Engine.Components;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;

namespace Velvora.Game.Presentation;

/// <summary>
/// Short calls on whatever carries a <see cref="LocalizationComponent"/>; they do nothing when the target is absent
/// or has none. <see cref="SetSprite(SceneObject?, Sprite?, bool)"/> is how the game changes a picture that has a
/// localized variant: the new picture is set, then its variant for the current language replaces it at once.
/// </summary>
public static class LocalizationComponentExtension
{
    private static LocalizationComponent? Of(SceneObject? target) =>
        target is null || target.IsDestroyed ? null : target.GetComponent<LocalizationComponent>();

    private static LocalizationComponent? Of(Component? target) =>
        target as LocalizationComponent ?? (target is null || target.IsDestroyed ? null : Of(target.Object));

    public static void OnLocalizationChanged(this SceneObject? target, bool ignoreLanguage = true) => Of(target)?.OnLocalizationChanged(ignoreLanguage);

    public static void OnLocalizationChanged(this Component? target, bool ignoreLanguage = true) => Of(target)?.OnLocalizationChanged(ignoreLanguage);

    public static void DispatchOnLocalizationChanged(this SceneObject? target) => Of(target)?.DispatchOnLocalizationChanged();

    public static void DispatchOnLocalizationChanged(this Component? target) => Of(target)?.DispatchOnLocalizationChanged();

    public static void SetSprite(this SceneObject? target, Sprite? sprite, bool localize = true) => Apply(Of(target), sprite, localize);

    public static void SetSprite(this Component? target, Sprite? sprite, bool localize = true) => Apply(Of(target), sprite, localize);

    private static void Apply(LocalizationComponent? c, Sprite? sprite, bool localize)
    {
        if (c is null) return;
        c.sprite = sprite;
        if (localize) c.OnLocalizationChanged(true);
    }
}
