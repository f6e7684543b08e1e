using Velvora.Rules.State;

namespace Velvora.Rules;

/// <summary>
/// Rounds and boards handed back for reuse. The simulator plays billions of spins on one call object and reads
/// balances, never the rounds a call ended, so a closed round can be the next one of its kind: the features then
/// allocate nothing and the collector has nothing to do. Every field is set again when a spare is taken.
/// </summary>
public sealed partial class GameRules
{
    internal sealed partial class Call
    {
        /// <summary>Closed rounds are kept here for the next one (the simulator; the server's answers keep them).</summary>
        public bool Recycle;
        public LinkRound? SpareLink;
        public FreeSpinRound? SpareFree;
        public BonusBoard? SpareBoard;
    }

    private static LinkRound NewLinkRound(Call call, int progress, int adRemain, int returnStatus)
    {
        var round = call.SpareLink;
        if (round is not null && round.Locked.Length == 15)
        {
            call.SpareLink = null;
            Array.Clear(round.Locked);
            round.Progress = progress;
            round.AdRemain = adRemain;
            round.ReturnStatus = returnStatus;
            return round;
        }
        return new LinkRound { Progress = progress, AdRemain = adRemain, ReturnStatus = returnStatus };
    }

    private static FreeSpinRound NewFreeSpinRound(Call call, int award, int adRemain)
    {
        var round = call.SpareFree;
        if (round is null) return new FreeSpinRound { Progress = award, Max = award, AdRemain = adRemain };
        call.SpareFree = null;
        round.Progress = award;
        round.Max = award;
        round.AdRemain = adRemain;
        round.TotalChips = 0;
        round.TotalMoney = 0;
        round.MultipleOrder = 0;
        round.MultipleAgainOrder = 0;
        return round;
    }

    /// <summary>A spare board emptied for <see cref="NewBoard(int, Call?)"/>, or null.</summary>
    private BonusBoard? TakeSpareBoard(Call? call)
    {
        var board = call?.SpareBoard;
        if (board is null || board.Items.Length != _cfg.Bonus.BoardSize) return null;
        call!.SpareBoard = null;
        Array.Clear(board.Items);
        board.Prizes.Clear();
        board.ReturnStatus = RoundStatus.Normal;
        return board;
    }
}
