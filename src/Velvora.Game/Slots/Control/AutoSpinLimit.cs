using System.Globalization;
using System.Numerics;
using Velvora.Engine.Components;
using Velvora.Engine.Widgets;
using Velvora.Game.Player;
using Velvora.Game.UI;

namespace Velvora.Game.Slots;

/// <summary>
/// The bounds of an auto-spin run, beside the spin button: a run starts whenever auto-spin comes on (the long
/// press), counts the base spins it starts, and ends after the chosen count or, when asked, as soon as a feature is
/// won. Without stop-on-feature the run waits out the feature and goes on with the spins it has left. The spins left
/// are written on the button. It only ever switches auto-spin off (or back on for a paused run); the button's own
/// logic is untouched. Main thread.
/// </summary>
public sealed class AutoSpinLimit : Component
{
    public static readonly Vector2 LeftPosition = new(0, -226);

    public SpinController? spin;
    public Label? left;

    private bool _active, _paused, _wasAuto;
    private int _lastStatus = 1;
    private Action? _onSpin;

    /// <summary>Base spins the run may still start; null for a run until stopped.</summary>
    public int? Remaining { get; private set; }

    public bool Active => _active;

    /// <summary>Why the last run ended: "count", "feature", "player"; null while none ended.</summary>
    public string? LastEnd { get; private set; }

    protected override void Awake()
    {
        spin ??= GetComponent<SpinController>();
        if (left is null && (spin?.rotate ?? Object) is { } parent)
        {
            left = UiKit.Text(parent, "SpinsLeft", "", LeftPosition, new Vector2(200, 52), 44, UiKit.Gold);
            left.Object.SetActive(false);
        }
        _onSpin = OnSpinStarted;
        if (spin is not null) spin.SpinStarted += _onSpin;
    }

    protected override void OnDestroy()
    {
        if (spin is not null && _onSpin is not null) spin.SpinStarted -= _onSpin;
    }

    private static int Status() => LocalPlayer.GetLocalStatus()?.status ?? 1;

    private void Begin()
    {
        _active = true;
        _paused = false;
        LastEnd = null;
        var count = RecordsSettings.AutoSpinCount;
        Remaining = count > 0 ? count : null;
    }

    private void End(string why)
    {
        _active = false;
        _paused = false;
        LastEnd = why;
        Remaining = null;
    }

    private void OnSpinStarted()
    {
        if (!_active || Status() != 1 || Remaining is not { } n) return;
        Remaining = n - 1;
        // The last spin of the run is under way: nothing presses the button after it.
        if (Remaining <= 0)
        {
            spin?.SetAutoSpin(false);
            End("count");
        }
    }

    protected override void Update()
    {
        if (spin is null) return;
        var status = Status();
        var auto = spin.autoSpin;
        if (!_active && auto && !_wasAuto) Begin();
        else if (_active)
        {
            if (status != 1 && _lastStatus == 1)
            {
                if (RecordsSettings.StopOnFeature)
                {
                    spin.SetAutoSpin(false);
                    End("feature");
                }
                else _paused = true;
            }
            else if (_paused)
            {
                // A press on the button while the feature plays ends the run instead of resuming it.
                if (spin.downed) End("player");
                else if (status == 1 && !spin.running && UIBase.GetWindowCount() == 0)
                {
                    _paused = false;
                    if (!spin.autoSpin)
                    {
                        spin.SetAutoSpin(true);
                        spin.TriggerClick();
                    }
                }
            }
            else if (!auto) End("player");
        }
        _wasAuto = spin.autoSpin;
        _lastStatus = status;
        ShowLeft();
    }

    private void ShowLeft()
    {
        if (left is null) return;
        var show = _active && Remaining is not null;
        if (left.Object.ActiveSelf != show) left.Object.SetActive(show);
        if (show) left.Text = Remaining!.Value.ToString(CultureInfo.InvariantCulture);
    }
}
