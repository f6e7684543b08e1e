namespace Velvora.Server.Storage;

internal sealed partial class PostgresSession
{
    // One player's requests run one at a time under the row lock, so within a player id order is arrival order.
    public IReadOnlyList<KeptAnswer> ListKeptAnswers(long playerId, IReadOnlyList<string> paths, long beforeId, int limit) =>
        List("""
            SELECT id, path, created_at, data_json, data_packed FROM requests
            WHERE player_id = @p AND id < @b AND code = 0 AND path = ANY(@q)
            ORDER BY id DESC LIMIT @n
            """,
            r => new KeptAnswer(r.GetInt64(0), r.GetString(1), r.GetInt64(2),
                !r.IsDBNull(4) ? AnswerPacking.Unpack((byte[])r.GetValue(4)) : r.IsDBNull(3) ? null : r.GetString(3)),
            ("p", playerId), ("b", beforeId), ("q", paths.ToArray()), ("n", limit));
}
