/*
 * Pages through a player's kept answers with code 0, newest first, taking ids below the bound the
 * caller passes, so the last id of one page is the bound for the next.
 */
namespace Velvora.Server.Storage;

internal sealed partial class SqliteSession
{
    public IReadOnlyList<KeptAnswer> ListKeptAnswers(long playerId, IReadOnlyList<string> paths, long beforeId, int limit)
    {
        // The paths are the server's own constants, bound as parameters all the same; the statement is cached per count.
        var names = string.Join(", ", paths.Select((_, i) => "$q" + i));
        // Fixed parameters take slots 0 to 2 and paths follow; Cmd rebinds by position, so this
        // order must not vary.
        var args = new (string, object?)[paths.Count + 3];
        args[0] = ("$p", playerId);
        args[1] = ("$b", beforeId);
        args[2] = ("$n", limit);
        for (var i = 0; i < paths.Count; i++) args[i + 3] = ("$q" + i, paths[i]);
        var list = new List<KeptAnswer>();
        using var r = Cmd($"""
            SELECT id, path, created_at, data_json, data_packed FROM requests
            WHERE player_id = $p AND id < $b AND code = 0 AND path IN ({names})
            ORDER BY id DESC LIMIT $n
            """, args).ExecuteReader();
        while (r.Read())
        {
            // Packed data wins over data_json; both null gives null.
            var data = !r.IsDBNull(4) ? AnswerPacking.Unpack((byte[])r.GetValue(4)) : r.IsDBNull(3) ? null : r.GetString(3);
            list.Add(new KeptAnswer(r.GetInt64(0), r.GetString(1), r.GetInt64(2), data));
        }
        return list;
    }
}
