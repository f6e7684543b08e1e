/*
 * Checks the screen against the server's answer and gathers the figures of an automatic session.
 * GridMatches runs Mismatch, which stops at the first cell that differs and describes it in words;
 * that text stays in LastMismatch until the next check. Summary builds a new dictionary on each
 * call from this player's own counters, counters read from the window classes and LocalPlayer's
 * balances, so it is a snapshot that later rounds don't change. Money goes in as text with two
 * decimals and a point, whatever the machine's culture.
 */
using System.Globalization;
using Link;
using Velvora.Game.Net;
using Tov.Messenge;
using Velvora.Game.Player;
using Velvora.Game.Sdk;
using Velvora.Game.UI;

namespace Velvora.Game.Slots;

public sealed partial class AutoPlayer
{
    /// <summary>What the last mismatch was, for the log.</summary>
    public string? LastMismatch { get; private set; }

    /// <summary>True when every cell on screen shows the server's symbol at its row (locked coins count as shown).</summary>
    public bool GridMatches(SlotsBean bean)
    {
        // Overwritten by each check, so a matching grid clears the text of an earlier mismatch.
        LastMismatch = Mismatch(bean);
        return LastMismatch is null;
    }

    private string? Mismatch(SlotsBean bean)
    {
        var reels = _gm?.slotsController;
        var grid = bean.slots;
        // Reels or a grid that aren't there count as a mismatch, not as a match. Passing this test
        // also proves _gm is set, which the next line relies on.
        if (reels is null || grid is null || grid.Count != LinkSlots.Cols) return "no grid of five columns";
        var link = _gm!.linkController;
        for (int c = 0; c < LinkSlots.Cols; c++)
        {
            // The server's grid is indexed column first, while the link cells and the reel lookup
            // below take the row first.
            var column = grid[c];
            if (column is null || column.Count != LinkSlots.Rows) return "column " + c + " has no three rows";
            for (int r = 0; r < LinkSlots.Rows; r++)
            {
                // A null cell becomes symbol -1, so it is still compared instead of throwing.
                var want = (SlotsSymbol)(column[r]?.icon_id ?? -1);
                // A locked coin with the wanted symbol settles the cell, skipping the visibility
                // and position checks; one with another symbol falls through to the reel's own
                // cell.
                if (link is not null && link.IsLinked(r, c) && link.links![r][c]!.SlotsItem?.Symbol == want) continue;
                var cell = reels.GetResultSlotsItemController(r, c);
                // _lockedAtAnswer holds one bit per cell, row by row: with five columns, row 1
                // column 2 is bit 7.
                if (cell?.SlotsItem is null || cell.SlotsItem.Symbol != want)
                    return $"row {r} column {c}: server {want}, screen {cell?.SlotsItem?.Symbol}, locked {link?.IsLinked(r, c)}"
                        + $" (locked when answered {(_lockedAtAnswer >> (r * LinkSlots.Cols + c) & 1) == 1}, status then {_statusAtAnswer},"
                        + $" now {LocalPlayer.GetLocalStatus()?.status})";
                if (!cell.Object.ActiveInHierarchy) return $"row {r} column {c}: cell hidden";
                // The cell must sit on its row, not merely hold the symbol.
                var container = cell.Object.Parent;
                // The cell's height is its own offset plus its container's: -200 and 200.3 give
                // 0.3, which passes for a slot at 0 because up to 0.5 is tolerated.
                float y = (container?.Rect.LocalPosition.Y ?? 0) + cell.Rect.LocalPosition.Y;
                if (MathF.Abs(y - reels.GetSlotPosition(r, c).Y) > 0.5f) return $"row {r} column {c}: cell at y {y}";
            }
        }
        return null;
    }

    /// <summary>The session summary fields.</summary>
    public Dictionary<string, object> Summary() => new()
    {
        ["rounds"] = rounds,
        ["errors"] = Errors,
        ["grid_mismatches"] = gridMismatches,
        ["free_spin_rounds"] = freeSpinRounds,
        ["link_rounds"] = linkRounds,
        ["bonus_games"] = bonusGames,
        ["bonus_boards_finished"] = BonusGame.GamesFinished,
        ["wheel_spins"] = Wheel.SpinsPlayed,
        ["service_windows_opened"] = Settings.Opened + Help.Opened + Star.Opened,
        ["cash_applications"] = IDCashInfo.Applied,
        ["cash_history"] = CashHistorySummary(),
        ["coupon_requests"] = CouponPanel.Requested,
        ["history_rounds_shown"] = RoundHistory.RoundsShown,
        ["reminders_shown"] = SessionReminder.Shown,
        ["link_ads"] = LinkAd.AdsGranted,
        ["link_claims"] = LinkAd.Claimed,
        ["lucky_boxes"] = LuckyBox.Opened,
        ["pig_claims"] = Pig.Claims,
        ["skills_bought"] = Skill.SkillsBought,
        ["level_rewards_claimed"] = LevelReward.RewardsClaimed,
        ["free_spin_doubles"] = FreeSpin.Doubled,
        ["multipliers_won"] = FreeSpinEnded.MultipliersWon,
        ["placeholder_windows"] = PendingWindow.Opened,
        ["placeholder_titles"] = PendingWindow.OpenedTitles.GroupBy(t => t).ToDictionary(g => g.Key, g => g.Count()),
        ["lives_claimed"] = LifeAd.Claims,
        ["refused_spins"] = refusals,
        ["presses"] = presses,
        ["stuck"] = stuck,
        ["sign_ins_again"] = signIns,
        ["out_of_lives"] = OutOfLives,
        ["life_wait_seconds"] = Math.Round(lifeWaitSeconds),
        ["chips"] = LocalPlayer.GetChips(),
        ["money"] = Math.Round(LocalPlayer.GetMoney(), 2).ToString("F2", CultureInfo.InvariantCulture),
    };
}
