using Velvora.Game.UI;

namespace Velvora.Game.Slots;

public sealed partial class AutoPlayer
{
    /// <summary>Rounds played before the player looks at the settings, the pay table and the rating prompt.</summary>
    public const int ServiceTourRound = 3;

    /// <summary>The rating the player gives (below five: no store page is opened from a scripted session).</summary>
    public const int ServiceRating = 4;

    // 0 not yet, 1 settings open (pay table next), 2 pay table read (rating next), 3 rated (close), 4 done.
    private int _serviceStage;

    /// <summary>Once a session, between spins: opens the settings window from the HUD.</summary>
    private bool OpenServiceWindows()
    {
        if (_serviceStage != 0 || rounds < ServiceTourRound) return false;
        if (_gm?.uIController?.Object.Find("Settings") is not { } button || !Tap(button)) return false;
        _serviceStage = 1;
        return true;
    }

    /// <summary>The pay table first, then the rating prompt, then closes.</summary>
    private bool DriveSettings(Settings settings)
    {
        if (settings.ShowingMore) return Tap(settings.morePage?.Find("Back"));
        return _serviceStage switch
        {
            1 => Tap(settings.Object.Find("Content/Main/PayTable")),
            2 => Tap(settings.Object.Find("Content/Main/Rate")),
            _ => Close(settings),
        };
    }

    /// <summary>Pages right through every page, then goes back.</summary>
    private bool DriveHelp(Help help)
    {
        if (help.index < Help.PageCount - 1) return Tap(help.Object.Find("Content/Right"));
        if (_serviceStage == 1) _serviceStage = 2;
        return Tap(help.Object.Find("Content/Back"));
    }

    /// <summary>Picks the rating, then submits it.</summary>
    private bool DriveStar(Star star)
    {
        if (star.star != ServiceRating) return Tap(star.images.Count >= ServiceRating ? star.images[ServiceRating - 1] : null);
        if (_serviceStage == 2) _serviceStage = 3;
        return Tap(star.Object.Find("Content/Submit"));
    }

    private bool Close(Settings settings)
    {
        if (_serviceStage == 3) _serviceStage = 4;
        return Tap(settings.Object.Find("Content/Close"));
    }
}
