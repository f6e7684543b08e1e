using System.Collections;
using System.Globalization;
using Velvora.Engine.Components;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;

namespace Velvora.Game.Presentation;

/// <summary>
/// Sits beside a text label or an image and swaps its text or picture when the language changes. With a
/// <see cref="key"/> a label shows that key's text; an image takes its picture's variant of the current language,
/// the key (when set) being a pattern for the picture's name ("FreeSpin/{0}"). A component applies the language
/// when it starts, whenever it is enabled, whenever the language changes, and when code forces it; one that
/// already shows the current language does nothing unless forced. Main thread.
/// </summary>
public class LocalizationComponent : Component
{
    /// <summary>String key for a label, or name pattern for an image; empty = the picture's own name.</summary>
    public string key = "";

    /// <summary>Labels: re-lay out the parent after a new text. Images: take the picture's native size.</summary>
    public bool adaptSize;

    /// <summary>The language this component applied last (the default until it applies one).</summary>
    public LanguageCode languageCode = LanguageCode.DEFAULT;

    private Action? _listener;
    private bool _listening;

    /// <summary>Sets both fields; applies nothing by itself.</summary>
    public void SetLocalizationParams(string key, bool adaptSize = false)
    {
        this.key = key ?? "";
        this.adaptSize = adaptSize;
    }

    /// <summary>The label's text (none without a label); setting it records the current language as applied.</summary>
    public virtual string? text
    {
        get => GetComponent<Label>()?.Text;
        set
        {
            var label = GetComponent<Label>();
            if (label is null) return;
            languageCode = Localization.GetLanguageCode();
            label.Text = value ?? "";
            if (adaptSize) ScheduleParentRebuild(label);
        }
    }

    /// <summary>The image's picture (none without an image); setting it records the current language as applied.</summary>
    public virtual Sprite? sprite
    {
        get => GetComponent<Image>()?.Sprite;
        set
        {
            var image = GetComponent<Image>();
            if (image is null) return;
            languageCode = Localization.GetLanguageCode();
            image.Sprite = value;
            if (adaptSize) image.SetNativeSize();
        }
    }

    protected override void Awake() => _listener = OnLocalizationChanged;

    protected override void OnEnable() => OnLocalizationChanged(false);

    protected override void Start()
    {
        if (!_listening && _listener is not null)
        {
            Localization.Registe(_listener);
            _listening = true;
        }
        OnLocalizationChanged(false);
    }

    protected override void OnDestroy()
    {
        if (_listening && _listener is not null) Localization.UnRegiste(_listener);
        _listening = false;
    }

    /// <summary>The listener form: applies the language unless it is already shown.</summary>
    public void OnLocalizationChanged() => OnLocalizationChanged(false);

    /// <summary>Applies the current language; <paramref name="ignoreLanguage"/> forces it even when already applied.</summary>
    public virtual void OnLocalizationChanged(bool ignoreLanguage)
    {
        var current = Localization.GetLanguageCode();
        if (languageCode == current && !ignoreLanguage) return;
        languageCode = current;

        var label = GetComponent<Label>();
        if (!string.IsNullOrEmpty(key) && label is not null)
        {
            var s = Localization.GetString(key);
            if (s is null) return;
            label.Text = s;
            if (adaptSize) ScheduleParentRebuild(label);
            return;
        }

        var image = GetComponent<Image>();
        if (image is null) return;
        var name = image.Sprite?.Name ?? "";
        if (!string.IsNullOrEmpty(key)) name = Pattern(key, name);
        if (name.Length == 0) return;
        var found = Localization.GetSprite(name);
        if (found is null) return;
        image.Sprite = found;
        if (adaptSize) image.SetNativeSize();
    }

    /// <summary>Waits one frame, then applies the language by force.</summary>
    public void DispatchOnLocalizationChanged()
    {
        if (Engine is null) OnLocalizationChanged(true);
        else StartSequence(ForceNextFrame());
    }

    private IEnumerator ForceNextFrame()
    {
        yield return null;
        OnLocalizationChanged(true);
    }

    /// <summary>
    /// Lays out at once the ancestor <paramref name="level"/> steps above <paramref name="rect"/> (1 = its parent), or
    /// the top of its chain when the chain is shorter, or <paramref name="rect"/> itself when it has no parent.
    /// </summary>
    public static void RebuildRectFromParent(RectTransform? rect, int level = 1)
    {
        if (rect is null) return;
        var target = rect.Owner;
        for (int i = 0; i < level && target.Parent is not null; i++) target = target.Parent;
        LayoutRebuild.Now(target);
    }

    /// <summary>Waits one frame, then lays out <paramref name="rect"/>'s parent (the form labels use after a new text).</summary>
    public void RebuildRectFromParentNextFrame(RectTransform? rect)
    {
        if (rect is null) return;
        if (Engine is null) RebuildRectFromParent(rect);
        else StartSequence(RebuildLater(rect));
    }

    private static IEnumerator RebuildLater(RectTransform rect)
    {
        yield return null;
        if (!rect.Owner.IsDestroyed) RebuildRectFromParent(rect);
    }

    private void ScheduleParentRebuild(Label label) => RebuildRectFromParentNextFrame(label.Rect);

    // A designer's pattern that is not a valid format (stray braces) is used as the name itself.
    private static string Pattern(string pattern, string name)
    {
        try { return string.Format(CultureInfo.InvariantCulture, pattern, name); }
        catch (FormatException) { return pattern; }
    }
}
