namespace Velvora.Server.Game;

/// <summary>
/// Exactly-once for state-changing requests.
///
/// The client re-sends a failed request unchanged, forever: same parameters, same device timestamp, so the
/// same signature. A request is therefore identified by (player, signature), and the answer of every
/// applied request is kept under that key. A request whose key is kept gets the kept answer back and
/// changes nothing, however late it comes.
///
/// Kept answers cannot grow without end, so each player keeps the most recent <c>keep</c> of them. When
/// older ones are dropped, the player's replay floor moves up to the newest device timestamp among the
/// dropped ones, and an unseen request signed at or before the floor is refused: it is either a copy of a
/// dropped request (it took effect once already) or something signed so long ago that it cannot be told
/// apart from one. All comparisons are between the device's own timestamps, never against the server
/// clock, so a device whose clock is wrong by any fixed amount plays normally; only a device clock that
/// is turned back past its oldest kept request sees "request too old" until it catches up again.
///
/// Two genuinely different requests with identical parameters signed in the same second share a key;
/// the second one gets the first one's answer. The client never sends the same call twice within a
/// second (each waits for its answer and an animation), and answering twice once is the safe side.
/// </summary>
public static class ReplayGuard
{
    /// <summary>Prune only after this many extra answers have piled up, so pruning is rare.</summary>
    public const int Slack = 256;

    public static bool IsTooOld(long timestamp, long floor) => timestamp <= floor;
}
