using Link;
using Velvora.Game.Player;
using Velvora.Game.Slots;
using Velvora.Game.UI;

namespace Velvora.Play;

/// <summary>
/// For screenshots of the celebrations: once the machine is up and no window is open, shows one (a win of a tier,
/// or a feature round's total) through the game's own animators, and is reached the asked seconds later. Windows
/// open at sign-in are closed first.
/// </summary>
public sealed class CelebrationMoment(string kind, double seconds)
{
    public static readonly string[] Kinds = ["normal", "big", "super", "mega", "freespin", "link"];
    /// <summary>The machine settles this long before the celebration starts.</summary>
    public const double SettleSeconds = 1.0;

    private double _ready = -1, _started = -1;

    /// <summary>Not a celebration: the hall opened over the machine (for screenshots of it).</summary>
    public const string HallKind = "hall";

    public static CelebrationMoment? For(PlayOptions options) =>
        options.Celebrate is { } kind ? new CelebrationMoment(kind, options.CelebrateSeconds)
        : options.Hall ? new CelebrationMoment(HallKind, options.CelebrateSeconds) : null;

    public bool Reached(double now)
    {
        if (_started >= 0) return now - _started >= seconds;
        var gm = GameManager.Instance;
        if (gm?.GetAnimatorManager() is not { } animators || gm.GetUIController() is not { } hud)
        {
            _ready = -1;
            return false;
        }
        // the sign-in pop-ups (wheel, piggy bank) are closed as a player would
        if (UIBase.GetWindowCount() > 0)
        {
            if (UIBase.TopWindow is { showing: true }) UIBase.CloseTopWindow();
            _ready = -1;
            return false;
        }
        if (_ready < 0) _ready = now;
        if (now - _ready < SettleSeconds) return false;
        _started = now;
        switch (kind)
        {
            case "freespin":
                animators.ShowFreeSpinEnded(new FreeSpinInfo { progress = 10, max = 10, total_win_chips = 248_500, total_win_money = 3.75f });
                break;
            case HallKind:
                hud.OnHomeClicked();
                break;
            case "link":
                animators.ShowFeatureTotal("look_link_total", 186_000, 2.5);
                break;
            default:
                long amount = kind switch { "big" => 18_000, "super" => 36_000, "mega" => 75_000, _ => 8_400 };
                hud.AddTempReward(Goods.Chips, amount);
                animators.ShowChips(amount);
                break;
        }
        return false;
    }
}
