/*
 * Builds the volume and reduced-motion rows and keeps them showing the values held in
 * LookPreferences. Build creates the widgets and hands those that change to a LookSettingsRowsView
 * on the root. Button presses only call LookPreferences; the view redraws when its Changed event
 * fires, so changes made elsewhere take the same path. The view listens only while enabled and
 * refreshes on enable to catch up on what it missed.
 */
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Components;
using Velvora.Engine.Platform;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Presentation;

namespace Velvora.Game.UI;

/// <summary>
/// The settings rows for the volume (− and + in steps of ten, with a level bar) and reduced motion (a switch).
/// Self-contained: the rows follow the stored choices, whoever changes them (the keys, another window).
/// </summary>
public static class LookSettingsRows
{
    public static readonly Vector2 RowsSize = new(860, 200);
    public const float RowHeight = 100;
    public const float CaptionFont = 36;
    public static readonly Vector2 StepButtonSize = new(76, 76);
    public static readonly Vector2 ToggleSize = new(150, 72);
    public static readonly Vector2 LevelBarSize = new(240, 30);

    /// <summary>Builds the rows under <paramref name="parent"/> and returns their root ("LookRows").</summary>
    public static SceneObject Build(GameEngine engine, SceneObject parent)
    {
        var root = UiKit.Node(parent, "LookRows", Vector2.Zero, RowsSize);
        var view = root.AddComponent<LookSettingsRowsView>();
        // Rows are placed around the root's centre: with a size of 860 by 200, x0 is -430 and the
        // row centres are at 50 and -50.
        float x0 = -RowsSize.X / 2, y1 = RowHeight / 2, y2 = -RowHeight / 2;

        var volume = UiKit.Node(root, "Volume", new Vector2(0, y1), new Vector2(RowsSize.X, RowHeight));
        Caption(volume, "look_volume", "Volume (- / +)", x0);
        var gold = UiKit.Sprite(engine, "btn_gold");
        view.down = UiKit.CaptionButton(volume, "Down", gold, "-", new Vector2(90, 0), StepButtonSize, LookPreferences.VolumeDown);
        view.levelFill = UiKit.Bar(engine, volume, "Level", "bar_fill_gold", new Vector2(260, 0), LevelBarSize);
        view.level = UiKit.Text(volume, "Value", "", new Vector2(260, 0), LevelBarSize, 24);
        // Half the button's width is taken off the row's half width, 430 - 38 = 392, so the button
        // ends at the row's right edge.
        view.up = UiKit.CaptionButton(volume, "Up", gold, "+", new Vector2(RowsSize.X / 2 - StepButtonSize.X / 2, 0), StepButtonSize,
            LookPreferences.VolumeUp);

        var motion = UiKit.Node(root, "ReducedMotion", new Vector2(0, y2), new Vector2(RowsSize.X, RowHeight));
        Caption(motion, "look_reduced_motion", "Reduced motion (R)", x0);
        view.onSprite = UiKit.Sprite(engine, "toggle_on");
        view.offSprite = UiKit.Sprite(engine, "toggle_off");
        view.toggle = UiKit.Button(motion, "Toggle", view.offSprite, new Vector2(RowsSize.X / 2 - ToggleSize.X / 2, 0),
            LookPreferences.ToggleReducedMotion, ToggleSize);
        // Needed once the fields are set: until then the level text is empty and the switch has
        // the off sprite whatever the stored choice.
        view.Refresh();
        return root;
    }

    private static void Caption(SceneObject row, string key, string fallback, float left)
    {
        var l = UiKit.Text(row, "Caption", Localization.GetString(key) ?? fallback, new Vector2(left + 210, 0), new Vector2(480, RowHeight - 20),
            CaptionFont, align: HAlign.Left);
        l.Object.AddComponent<LocalizationComponent>().SetLocalizationParams(key);
    }
}

/// <summary>Keeps the look rows in step with the stored choices.</summary>
public sealed class LookSettingsRowsView : Component
{
    public Button? down, up, toggle;
    public Label? level;
    public Image? levelFill;
    public Velvora.Engine.Resources.Sprite? onSprite, offSprite;

    private Action? _refresh;
    /// <summary>
    /// Starts at -1 so that even a volume of 0 counts as a change and gets written the first time.
    /// </summary>
    private int _shownVolume = -1;

    protected override void OnEnable()
    {
        _refresh ??= Refresh;
        LookPreferences.Changed += _refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        // Pairs with OnEnable; a view left subscribed would be kept alive and refreshed by the
        // static event.
        if (_refresh is not null) LookPreferences.Changed -= _refresh;
    }

    public void Refresh()
    {
        int v = LookPreferences.VolumePercent;
        // The volume is remembered only when a label exists to show it, so a refresh before Build
        // assigns the label doesn't suppress the later write.
        if (v != _shownVolume && level is not null)
        {
            _shownVolume = v;
            level.Text = v + "%";
        }
        // Dividing by a float keeps the fraction: 70 gives 0.7, where integer division would give
        // 0.
        if (levelFill is not null) levelFill.FillAmount = v / 100f;
        if (toggle?.TargetGraphic is Image img) img.Sprite = LookPreferences.ReducedMotion ? onSprite : offSprite;
    }
}
