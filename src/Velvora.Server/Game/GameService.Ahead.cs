using Velvora.Server.Protocol;
using Velvora.Server.Storage;

namespace Velvora.Server.Game;

// The speed wing: what a request's rule is worked out from ahead of the single writer, and the caches it reads.
// All of it is only ever a guess the writer checks (Prepared.Fits, the state text's identity); taking it out
// changes no answer, only how long the writer holds every other request.
public sealed partial class GameService
{
    /// <summary>
    /// Parsed states, each with the stored text it equals. A state is reused only when the player's row still
    /// holds that very text (the same string object): the row comes from the store, which gives back the old
    /// text after any undo, so a state left changed by a refused or failed request is never picked up again.
    /// A request takes its entry out while it works and puts it back only after it succeeded.
    /// </summary>
    private const int StatesKept = 50_000;
    private readonly BoundedMap<long, (string Json, PlayerState State)> _states = new(StatesKept);

    /// <summary>
    /// Each player's row as last written, and the player a token hash last led to: what a request's rule is
    /// worked out from ahead of the writer (see <see cref="Prepare"/>). Only ever a guess; the writer checks it.
    /// </summary>
    private readonly BoundedMap<long, PlayerRow> _rows = new(StatesKept);
    private readonly BoundedMap<string, long> _playerByToken = new(StatesKept, StringComparer.Ordinal);

    /// <summary>
    /// A rule's result worked out from the player's last written row: its state, the rule's answer and the new
    /// state already serialised. The writer takes it only if the player's row is still the one it was worked
    /// out from, in the same second; otherwise it runs the rule itself, and what was drawn here is never seen.
    /// </summary>
    private sealed record Prepared(PlayerRow From, long Now, GameOutcome Outcome, PlayerState State, byte[]? DataUtf8, byte[]? PackedData, string StateJson)
    {
        public bool Fits(PlayerRow player, long now) =>
            player.Id == From.Id && now == Now && player.MoneyMicros == From.MoneyMicros && player.Chips == From.Chips
            && string.Equals(player.StateJson, From.StateJson, StringComparison.Ordinal)
            // What the rule's context is made of.
            && player.Country == From.Country && player.Language == From.Language && player.TimeZone == From.TimeZone;
    }

    /// <summary>
    /// Works a rule out on the request's own thread, so that the single writer, which every player's request
    /// passes through, only checks and stores it: the rule, its draws and the two serialisations were most of
    /// the writer's time per spin, and the answer is packed for storing here too. Null when there is nothing
    /// to work from or the random source is one thread's.
    /// </summary>
    private Prepared? Prepare(string tokenKey, RequestInfo request, Func<GameCall, GameOutcome> action)
    {
        if (!Random.IsThreadSafe || !_playerByToken.TryGetValue(tokenKey, out var id) || !_rows.TryGetValue(id, out var row)) return null;
        try
        {
            var now = Now;
            // The state the writer parsed or produced last, when it is still the row's very text: taken out of the
            // cache, so no one else meets it while the rule changes it (the writer then parses the row afresh).
            var state = _states.TryRemove(id, out var cached) && ReferenceEquals(cached.Json, row.StateJson) ? cached.State : PlayerState.FromJson(row.StateJson);
            if (MoneyUnits.ToMicros(state.Money) != row.MoneyMicros || state.Chips != row.Chips) return null;
            var call = new GameCall(null, row.Copy(), state, Context(row, request.Params, now), request.Params, now);
            var outcome = action(call);
            if (call.HasAfterApplied) return null;
            // UTF-8 from the start: the answer is packed and written out from these bytes, never held as a string.
            var data = outcome.Code == 0 ? Json.SerializeObjectToUtf8(outcome.Data) : null;
            return new Prepared(row, now, outcome, state, data, data is null ? null : AnswerPacking.Pack(data.AsSpan()), state.ToJson());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The writer runs the rule again and meets the same trouble where it is reported.
            return null;
        }
    }

    /// <summary>
    /// Takes the player's cached state out while the request works on it (it goes back only once the request
    /// succeeded), and the prepared result when it still fits <paramref name="player"/> at <paramref name="now"/>.
    /// The cached state is given only when no prepared result fits and it was parsed from the row's very text.
    /// </summary>
    private (PlayerState? Parsed, Prepared? Fitting) TakeAhead(PlayerRow player, Prepared? prepared, long now)
    {
        var cachedOut = _states.TryRemove(player.Id, out var cached);
        if (prepared is not null && prepared.Fits(player, now)) return (null, prepared);
        return (cachedOut && ReferenceEquals(cached.Json, player.StateJson) ? cached.State : null, null);
    }

    /// <summary>After a request stored <paramref name="player"/>'s row: its state and row for the next request's guess.</summary>
    private void Remember(PlayerRow player, PlayerState state)
    {
        _states.Set(player.Id, (player.StateJson, state));
        RememberRow(player);
    }

    private void RememberRow(PlayerRow player) => _rows.Set(player.Id, player.Copy());

    private void RememberToken(string tokenKey, long playerId) => _playerByToken.Set(tokenKey, playerId);
}
