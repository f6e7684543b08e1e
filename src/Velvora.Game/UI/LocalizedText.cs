using Velvora.Engine.Components;
using Velvora.Engine.Widgets;
using Velvora.Game.Presentation;

namespace Velvora.Game.UI;

/// <summary>Keeps a label on the text of <see cref="key"/> in the current language (optionally formatted with <see cref="arg"/>).</summary>
public sealed class LocalizedText : Component
{
    public string key = "";
    public object? arg;
    private Label? _label;
    private readonly Action _refresh;

    public LocalizedText() => _refresh = Refresh;

    protected override void OnEnable()
    {
        Localization.Registe(_refresh);
        Refresh();
    }

    protected override void OnDisable() => Localization.UnRegiste(_refresh);

    public void Refresh()
    {
        _label ??= GetComponent<Label>();
        if (_label is null) return;
        var s = Localization.GetString(key) ?? key;
        _label.Text = arg is null ? s : string.Format(System.Globalization.CultureInfo.InvariantCulture, s, arg);
    }
}
