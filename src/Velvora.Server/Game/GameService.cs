using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

using Velvora.Server.Operations;
using Velvora.Server.Protocol;
using Velvora.Server.Security;
using Velvora.Server.Storage;

namespace Velvora.Server.Game;

/// <summary>
/// Runs every game request as one unit of work in the store: authenticate, replay check, load the player's
/// state, apply the rule, check the ledger against the balance change, store state, ledger and answer. What is
/// worked out ahead of the writer, and the caches it works from, are in GameService.Ahead.cs.
/// </summary>
public sealed partial class GameService
{
    private readonly IGameStore _store;
    private readonly ServerOptions _options;
    private readonly ServerCounters _counters;
    private readonly ILogger _log;
    private readonly LoginLimits _limits;

    public GameService(IGameStore store, ServerOptions options, GameConfig config, GameRules rules, IRandomSource random,
        ServerCounters counters, ILogger<GameService> log)
    {
        _store = store;
        _options = options;
        Config = config;
        Rules = rules;
        Random = random;
        _counters = counters;
        _log = log;
        _limits = new LoginLimits(options);
    }

    public GameConfig Config { get; }
    public GameRules Rules { get; }
    public IRandomSource Random { get; }
    public IGameStore Store => _store;
    public ServerCounters Counters => _counters;

    public long Now => _options.Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>Builds the rules' view of a request.</summary>
    public RuleContext Context(PlayerRow player, RequestParams p, long now) => new()
    {
        Now = now,
        Country = player.Country,
        Language = player.Language,
        TimeZone = player.TimeZone,
        AdSource = p.Get("ad_source"),
        NetworkId = p.Get("network_id"),
        NetworkWorth = p.Get("network_worth"),
    };

    /// <summary>A state-changing call by a logged-in player.</summary>
    /// <param name="ofStateAlone">The action reads only the player's state, the request and the clock (no store, no
    /// player row), so it may be worked out ahead of the writer.</param>
    public Task<Envelope> ExecuteAsync(RequestInfo request, Func<GameCall, GameOutcome> action, CancellationToken ct, bool ofStateAlone = false)
    {
        // Hashed here rather than on the single writer thread.
        var tokenHash = TokenHash(request.Authorization);
        var tokenKey = tokenHash is null ? null : Convert.ToBase64String(tokenHash);
        var prepared = ofStateAlone && tokenKey is not null ? Prepare(tokenKey, request, action) : null;
        return WriteAsync(effects => w =>
        {
            var player = tokenHash is null ? null : FindByToken(w, tokenHash);
            if (player is null) return Envelope.Error(ErrorCodes.AuthorizationInvalid);
            request.PlayerId = player.Id;
            RememberToken(tokenKey!, player.Id);
            return Apply(w, player, request, action, effects, prepared, ofStateAlone);
        }, ct);
    }

    /// <summary>The token's player; notes the token's use, at most once a minute, for choosing which token a full list drops.</summary>
    private PlayerRow? FindByToken(IStoreWriter w, byte[] tokenHash)
    {
        if (w.FindToken(tokenHash) is not { } token) return null;
        var now = Now;
        if (token.LastUsed is not { } used || now - used >= TokenUseResolutionSeconds) w.TouchToken(tokenHash, now);
        return w.FindPlayer(token.PlayerId);
    }

    private const long TokenUseResolutionSeconds = 60;

    private static byte[]? TokenHash(string? authorization) =>
        string.IsNullOrEmpty(authorization) || authorization.Length > 256 ? null : Tokens.Hash(authorization);

    /// <summary>
    /// The three logins. The guest login finds or creates the installation's player and hands out a token; the
    /// others need a live token and answer with it. The token never enters a stored answer: the guest login's is
    /// derived from the login request itself with the server's key, so a byte-identical replay is answered with
    /// the very token its original handed out and mints nothing.
    /// </summary>
    public Task<Envelope> LoginAsync(RequestInfo request, bool guest, bool passDay, CancellationToken ct)
    {
        // Before the writer: a known udid logs in as its account, so each udid's logins are limited on their own.
        if (guest && !_limits.TryGuestLogin(request.Params.Udid)) return Task.FromResult(Envelope.Error(ErrorCodes.RateLimited, "too many logins for this device; retry later"));
        return WriteAsync(effects => w =>
        {
            var p = request.Params;
            var now = Now;
            PlayerRow? player;
            string token;
            if (guest)
            {
                player = w.FindPlayerByUdid(p.Udid);
                if (player is null)
                {
                    if (!_limits.TryCreateAccount(request.Address)) return Envelope.Error(ErrorCodes.RateLimited, "too many new accounts from this address; retry later");
                    player = CreatePlayer(w, p, now);
                }
                token = GuestToken(player.Id, p.Signature);
            }
            else
            {
                player = Authenticate(w, request.Authorization);
                if (player is null) return Envelope.Error(ErrorCodes.AuthorizationInvalid);
                token = request.Authorization!;
            }
            request.PlayerId = player.Id;

            var envelope = Apply(w, player, request, effects: effects, action: call =>
            {
                UpdateDevice(call.Player, call.Params);
                var ctx = Context(call.Player, call.Params, call.Now);
                var ledger = new List<LedgerEntry>();
                var login = Rules.OnLogin(call.State, ctx);
                if (login.Code != 0) return GameOutcome.From(login);
                ledger.AddRange(login.Ledger);
                if (passDay)
                {
                    var day = Rules.PassDay(call.State, ctx);
                    if (day.Code != 0) return GameOutcome.From(day);
                    ledger.AddRange(day.Ledger);
                }
                return new GameOutcome(0, null, LoginData(call.Player, call.State, ctx), ledger);
            });
            if (guest && envelope.IsSuccess && !effects.Replay)
            {
                var hash = Tokens.Hash(token);
                w.AddToken(hash, player.Id, now);
                KeepTokens(w, player.Id, hash);
            }
            return WithAuthorization(envelope, token);
        }, ct);
    }

    private string GuestToken(long playerId, string signature) =>
        Tokens.Derive(_options.AuthKey, "guest-login\n" + playerId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n" + signature.ToLowerInvariant());

    /// <summary>
    /// A player keeps at most <see cref="ServerOptions.TokensKeptPerPlayer"/> live tokens: past that, the least recently
    /// used go (tokens never used first, then by when they were handed out), never the one just handed out. A udid alone
    /// can thus mint tokens that push each other out, but not the token a device is playing with.
    /// </summary>
    private void KeepTokens(IStoreWriter w, long playerId, byte[] newest)
    {
        var live = w.ListLiveTokens(playerId);
        var excess = live.Count - Math.Max(1, _options.TokensKeptPerPlayer);
        if (excess <= 0) return;
        foreach (var t in live.Where(t => !t.Hash.AsSpan().SequenceEqual(newest))
                     .OrderBy(t => t.LastUsed ?? long.MinValue).ThenBy(t => t.CreatedAt).Take(excess))
            w.RevokeToken(t.Hash);
    }

    /// <summary>A read-only call by a logged-in player (configuration, message list, payout history).</summary>
    public Task<Envelope> ReadAsync(RequestInfo request, Func<IStoreReader, PlayerRow, PlayerState, RuleContext, object?> read, CancellationToken ct)
    {
        try
        {
            return _store.ReadAsync(r =>
            {
                var player = request.Authorization is { Length: > 0 } auth && r.FindPlayerIdByToken(Tokens.Hash(auth)) is { } id ? r.FindPlayer(id) : null;
                if (player is null) return Envelope.Error(ErrorCodes.AuthorizationInvalid);
                request.PlayerId = player.Id;
                var state = PlayerState.FromJson(player.StateJson);
                var data = read(r, player, state, Context(player, request.Params, Now));
                return new Envelope(0, "ok", Json.SerializeObject(data));
            }, ct);
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            _log.LogError(e, "read failed");
            return Task.FromResult(Envelope.Error(ErrorCodes.StorageUnavailable));
        }
        catch (StorageException e)
        {
            _log.LogError(e, "read failed");
            return Task.FromResult(Envelope.Error(ErrorCodes.StorageUnavailable));
        }
    }

    /// <summary>What a committed request adds to the operator's counters.</summary>
    private sealed class Effects
    {
        public bool Spin, Payout, Replay;
        /// <summary>A rule of the state alone was applied: whether from its prepared result, or run on the writer.</summary>
        public bool? Prepared;

        public void Clear() => (Spin, Payout, Replay, Prepared) = (false, false, false, null);
    }

    private async Task<Envelope> WriteAsync(Func<Effects, Func<IStoreWriter, Envelope>> work, CancellationToken ct)
    {
        try
        {
            var effects = new Effects();
            var unit = work(effects);
            // A store may run a unit again after a conflict (PostgreSQL): only the attempt that committed counts.
            var envelope = await _store.WriteAsync(w => { effects.Clear(); return unit(w); }, ct).ConfigureAwait(false);
            // Counted only now that the unit's COMMIT has succeeded.
            if (effects.Spin) _counters.Spin();
            if (effects.Payout) _counters.Payout();
            if (effects.Replay) _counters.Replay();
            if (effects.Prepared is { } ahead) _counters.StateRule(ahead);
            return envelope;
        }
        catch (IntegrityException e)
        {
            _log.LogError("integrity check refused a request: {Reason}", e.Message);
            return Envelope.Error(ErrorCodes.InternalError);
        }
        catch (StorageException e)
        {
            _log.LogError(e, "storage failed");
            return Envelope.Error(ErrorCodes.StorageUnavailable);
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            _log.LogError(e, "storage failed");
            return Envelope.Error(ErrorCodes.StorageUnavailable);
        }
    }

    private PlayerRow? Authenticate(IStoreWriter w, string? authorization) =>
        TokenHash(authorization) is { } hash ? FindByToken(w, hash) : null;

    private PlayerRow CreatePlayer(IStoreWriter w, RequestParams p, long now)
    {
        var row = new PlayerRow { Udid = p.Udid, CreatedAt = now };
        UpdateDevice(row, p);
        var state = PlayerState.CreateNew(Config, Context(row, p, now), Random);
        row.StateJson = state.ToJson();
        row.MoneyMicros = MoneyUnits.ToMicros(state.Money);
        row.Chips = state.Chips;
        var (id, created) = w.CreatePlayer(row);
        if (!created) return w.FindPlayer(id)!;
        row.Id = id;
        // A new player's opening balance is a ledger entry like any other.
        if (row.MoneyMicros != 0) w.AddLedger(new LedgerRow(id, BalanceKind.Money, row.MoneyMicros, "opening_balance", null, now));
        if (row.Chips != 0) w.AddLedger(new LedgerRow(id, BalanceKind.Chips, row.Chips, "opening_balance", null, now));
        Messages.WelcomeGift(w, _options, id, now);
        return row;
    }

    private void UpdateDevice(PlayerRow row, RequestParams p)
    {
        if (p.Has("timezone")) row.TimeZone = Clip(p.Get("timezone"), 64);
        if (p.Has("language")) row.Language = Clip(p.Get("language"), 32);
        if (p.Has("device_info")) row.DeviceInfo = Clip(p.Get("device_info"), 512);
        row.Country = CountryRule.Decide(row.TimeZone, row.Language, _options.CountryOverride);
    }

    private static string Clip(string s, int max) => s.Length > max ? s[..max] : s;

    private object LoginData(PlayerRow player, PlayerState state, RuleContext ctx)
    {
        var node = JsonNode.Parse(Json.SerializeObject(Rules.BuildLoginData(state, ctx)))!.AsObject();
        node["user_id"] = player.Id;
        node["country"] = player.Country;
        node["authorization"] = "";
        return node;
    }

    private static Envelope WithAuthorization(Envelope e, string token)
    {
        if (!e.IsSuccess || e.DataJson is null) return e;
        var node = JsonNode.Parse(e.DataJson)!.AsObject();
        node["authorization"] = token;
        return e with { DataJson = node.ToJsonString(Json.Options) };
    }

    /// <summary>Drops kept answers by count and age and raises the floor over them (see <see cref="ReplayGuard"/>).</summary>
    private void PruneReplies(IStoreWriter w, PlayerRow player, long now)
    {
        var times = w.ListReplyTimes(player.Id);
        player.ReplyCount = times.Count;
        if (ReplayGuard.DecideFloor(times, _options.ReplayKeep, now - _options.ReplayMaxAgeSeconds) is not { } floor) return;
        player.ReplyCount -= w.DeleteRepliesUpTo(player.Id, floor);
        if (floor > player.ReplayFloor) player.ReplayFloor = floor;
    }

    /// <summary>Prunes one player's kept answers by age (and count); for the background sweep of players who stopped playing.</summary>
    public Task<bool> PruneRepliesAsync(long playerId, CancellationToken ct = default) =>
        _store.WriteAsync(w =>
        {
            if (w.FindPlayer(playerId) is not { } player) return false;
            var (count, floor) = (player.ReplyCount, player.ReplayFloor);
            PruneReplies(w, player, Now);
            if (count == player.ReplyCount && floor == player.ReplayFloor) return false;
            w.UpdatePlayer(player);
            RememberRow(player);
            return true;
        }, ct);

    /// <summary>The heart of exactly-once: replay, floor, rule, invariant, store.</summary>
    private Envelope Apply(IStoreWriter w, PlayerRow player, RequestInfo request, Func<GameCall, GameOutcome> action, Effects effects, Prepared? prepared = null, bool ofStateAlone = false)
    {
        var p = request.Params;
        // The signature is checked without regard to case, so it is kept in one case: a copy with its hex digits
        // in another case is the same request.
        var key = p.Signature.ToLowerInvariant();

        // Replay: a request already answered gets its kept answer.
        var kept = w.FindReply(player.Id, request.Path, key);
        if (kept is not null)
        {
            // Same code, message and record; only "time" is the current one, since the client sets its clock offset from it.
            effects.Replay = true;
            return new Envelope(kept.Code, kept.Message, kept.DataJson, kept.TagJson, kept.EventJson);
        }

        // Floor: one older than the answers already dropped cannot be told from a replay.
        if (ReplayGuard.IsTooOld(p.Timestamp, player.ReplayFloor)) return Envelope.Error(ErrorCodes.StaleRequest);

        // Rule: taken from ahead of the writer when it still fits, else run here.
        var now = Now;
        var (state, outcome, call, used) = RunRule(w, player, p, action, prepared, now);
        if (outcome.Code != 0)
            return new Envelope(outcome.Code, string.IsNullOrEmpty(outcome.Message) ? ErrorCodes.Describe(outcome.Code) : outcome.Message);

        // Invariant: the balances change by exactly the ledger, and never below zero.
        var (rows, newMoney) = CheckLedger(player, request.Path, state, outcome, now);

        // Store: the answer, its ledger, the player's row; then the caches.
        // A prepared answer is stored in its packed form only, so its text is never decoded from its UTF-8.
        var envelope = used is { DataUtf8: { } utf8 } ? Envelope.WithUtf8Data(0, "ok", utf8) : new Envelope(0, "ok", Json.SerializeObject(outcome.Data));
        var requestId = w.AddRequest(player.Id, key, request.Path, p.Timestamp, now,
            new StoredReply(0, envelope.Code, envelope.Message, used?.PackedData is null ? envelope.DataJson : null, envelope.TagJson, envelope.EventJson, used?.PackedData));
        foreach (var row in rows) w.AddLedger(row with { RequestId = requestId });
        call?.RunAfterApplied(requestId);

        player.MoneyMicros = newMoney;
        player.Chips = state.Chips;
        player.StateJson = used?.StateJson ?? state.ToJson();
        if (outcome.IsSpin)
        {
            player.TotalSpins++;
            effects.Spin = true;
        }
        effects.Payout = outcome.IsPayout;
        player.ReplyCount++;
        if (player.ReplyCount > _options.ReplayKeep + ReplayGuard.Slack) PruneReplies(w, player, now);
        w.UpdatePlayer(player);
        Remember(player, state);
        if (ofStateAlone) effects.Prepared = used is not null;
        return envelope;
    }

    /// <summary>
    /// The rule's outcome and the state it leaves: the prepared one when it fits the player's row, else the
    /// action run on the writer (on the cached parse of the row's state when there is one). <c>Used</c> is the
    /// prepared result taken, <c>Call</c> the call run here.
    /// </summary>
    private (PlayerState State, GameOutcome Outcome, GameCall? Call, Prepared? Used) RunRule(IStoreWriter w, PlayerRow player, RequestParams p,
        Func<GameCall, GameOutcome> action, Prepared? prepared, long now)
    {
        var (parsed, used) = TakeAhead(player, prepared, now);
        if (used is not null) return (used.State, used.Outcome, null, used);
        var state = parsed ?? PlayerState.FromJson(player.StateJson);
        if (MoneyUnits.ToMicros(state.Money) != player.MoneyMicros || state.Chips != player.Chips)
            throw new IntegrityException($"player {player.Id}: stored state and balance columns disagree");
        var call = new GameCall(w, player, state, Context(player, p, now), p, now);
        return (state, action(call), call, null);
    }

    /// <summary>
    /// The outcome's ledger as rows, and the new money balance; throws <see cref="IntegrityException"/> when the
    /// balances did not change by exactly the ledger, or went below zero.
    /// </summary>
    private static (List<LedgerRow> Rows, long NewMoney) CheckLedger(PlayerRow player, string path, PlayerState state, GameOutcome outcome, long now)
    {
        long moneyDelta = 0, chipsDelta = 0;
        var rows = new List<LedgerRow>(outcome.Ledger.Count);
        foreach (var e in outcome.Ledger)
        {
            var money = e.Currency == Currency.Money;
            var amount = money ? MoneyUnits.ToMicros(e.Amount) : checked((long)e.Amount);
            if (!money && e.Amount != decimal.Truncate(e.Amount)) throw new IntegrityException($"fractional chips in '{e.Reason}'");
            if (amount == 0) continue;
            if (money) moneyDelta += amount; else chipsDelta += amount;
            rows.Add(new LedgerRow(player.Id, money ? BalanceKind.Money : BalanceKind.Chips, amount, e.Reason, null, now));
        }
        var newMoney = MoneyUnits.ToMicros(state.Money);
        if (newMoney - player.MoneyMicros != moneyDelta || state.Chips - player.Chips != chipsDelta)
            throw new IntegrityException($"{path}: balance change differs from its ledger");
        if (newMoney < 0 || state.Chips < 0) throw new IntegrityException($"{path}: balance below zero");
        return (rows, newMoney);
    }
}

/// <summary>A request would break an invariant (ledger, balances); it is rolled back and refused.</summary>
public sealed class IntegrityException(string message) : Exception(message);
