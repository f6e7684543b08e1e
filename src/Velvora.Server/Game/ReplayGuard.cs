using Velvora.Server.Storage;

namespace Velvora.Server.Game;

/// <summary>
/// Exactly-once for state-changing requests.
///
/// The client re-sends a failed request unchanged, forever: same parameters, same device timestamp, so the
/// same signature. The signature does not cover the path, so a request is identified by (player, path,
/// signature), and the answer of every applied request is kept under that key. A request whose key is kept
/// gets the kept answer back and changes nothing, however late it comes.
///
/// Kept answers cannot grow without end: a player keeps about <c>keep</c> of them, and none older (by arrival)
/// than the age window once newer ones exist. They are dropped in the order of their device timestamps, never
/// of their arrival: the player's replay floor F is raised so that every dropped answer was signed at or before
/// F and every answer signed after F is still kept. An unseen request signed at or before F is refused (it could
/// be a copy of a dropped one); one signed after F cannot be a copy of anything dropped, so it is new. The floor
/// therefore never passes a device clock that stays behind the timestamps it has already signed: a clock that
/// runs ahead for a while keeps those few answers until the device's time has passed them, and a clock turned
/// back plays on at once. Only a device that signs more than <c>keep</c> requests ahead of its later clock sees
/// "request too old" until its clock is past them again. Age pruning never drops an answer inside its window.
/// All comparisons are between the device's own timestamps; the server clock only measures the age window.
/// Timestamps outside <see cref="MinTimestamp"/>..<see cref="MaxTimestamp"/> are refused before anything
/// is looked up or stored.
/// </summary>
public static class ReplayGuard
{
    /// <summary>Prune by count only after this many extra answers have piled up, so pruning is rare.</summary>
    public const int Slack = 256;

    /// <summary>The earliest device time accepted: a clock reset to the epoch still plays, zero does not.</summary>
    public const long MinTimestamp = 1;
    /// <summary>The latest device time accepted (2100-01-01).</summary>
    public const long MaxTimestamp = 4_102_444_800;

    public static bool IsSane(long timestamp) => timestamp is >= MinTimestamp and <= MaxTimestamp;

    public static bool IsTooOld(long timestamp, long floor) => timestamp <= floor;

    /// <summary>
    /// The new floor for a player keeping <paramref name="kept"/> answers: at least enough of the lowest device
    /// timestamps go to leave <paramref name="keep"/>, and as many more as arrived before
    /// <paramref name="createdBefore"/> while no answer signed at or before them is younger. Null when nothing goes.
    /// Every answer signed at or before the returned floor is to be dropped.
    /// </summary>
    public static long? DecideFloor(IReadOnlyList<ReplyTime> kept, int keep, long createdBefore)
    {
        if (kept.Count == 0) return null;
        var sorted = kept.ToArray();
        Array.Sort(sorted, static (a, b) => a.Timestamp.CompareTo(b.Timestamp));
        long? floor = sorted.Length > keep ? sorted[sorted.Length - keep - 1].Timestamp : null;
        // By age: the longest run of lowest timestamps that all arrived before the window, whole timestamps only
        // (every answer signed at the floor goes with it). The newest answer always stays.
        for (var i = 0; i < sorted.Length - 1;)
        {
            var ts = sorted[i].Timestamp;
            var j = i;
            var old = true;
            while (j < sorted.Length && sorted[j].Timestamp == ts) old &= sorted[j++].CreatedAt < createdBefore;
            if (!old || j == sorted.Length) break;
            if (floor is null || ts > floor) floor = ts;
            i = j;
        }
        return floor;
    }
}
