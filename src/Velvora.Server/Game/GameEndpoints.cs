/*
 * Maps the game's HTTP paths onto GameService and puts the same gate in front of each of them.
 * MapGame registers the rows through Post, Get, Rule and StoreRule, which end in Map. Per request,
 * Map's delegate reads the parameters, verifies the signature, runs the row's handler and writes
 * one envelope. Rule and StoreRule differ in where the action may run: a Rule action may be tried
 * ahead of the writer with a null store and a copied player row, while a StoreRule action runs
 * only on the writer with the real ones. Paths is empty until MapGame has run.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Velvora.Protocol;
using Velvora.Server.Hosting;
using Velvora.Server.Protocol;
using Velvora.Server.Storage;

namespace Velvora.Server.Game;

/// <summary>The 25 game endpoints: each row names its path, method and what it does to the player's state.</summary>
public static class GameEndpoints
{
    private const int MessagesPerList = 50;
    /// <summary>
    /// Static, so it is shared by every app built in the process: mapping a second app finds the
    /// paths already listed and adds nothing.
    /// </summary>
    private static readonly List<string> Mapped = [];

    /// <summary>Every game path, without the leading "/".</summary>
    public static string[] Paths => [.. Mapped];
    private const int HistoryPerList = 100;

    /// <summary>
    /// Only registers; the lambdas run later, per request. An action given to Rule can run twice
    /// for one request, once in GameService.Prepare and again on the writer when the prepared
    /// result no longer fits, so it may change nothing but c.State. One that needs c.Store, or sets
    /// fields of c.Player, has to be a StoreRule.
    /// </summary>
    public static IEndpointRouteBuilder MapGame(this IEndpointRouteBuilder app)
    {
        // Logins.
        Post(app, "api/user/guest", (s, r, ct) => s.LoginAsync(r, guest: true, passDay: false, ct), guest: true);
        Post(app, "api/user/auto_login", (s, r, ct) => s.LoginAsync(r, guest: false, passDay: false, ct));
        // With passDay true, PassDay runs after OnLogin in the same unit of work. If either
        // refuses, the changed state and ledger of both are dropped.
        Post(app, "api/user/auto_login_passday", (s, r, ct) => s.LoginAsync(r, guest: false, passDay: true, ct));

        // Reads.
        Get(app, "api/configs", (s, r, ct) => s.ReadAsync(r, (_, _, state, ctx) => s.Rules.BuildClientConfig(state, ctx), ct));
        // The player comes from the token, not from a parameter, so the list is the caller's own.
        // Reads go through ReadAsync, which keeps no answer for replay.
        Get(app, "api/message/list", (s, r, ct) => s.ReadAsync(r, (db, player, _, _) =>
            db.ListMessages(player.Id, unmarkedOnly: true, MessagesPerList).Select(Messages.ToBean).ToList(), ct));
        Get(app, "api/cash/history", (s, r, ct) => s.ReadAsync(r, (db, player, _, _) =>
            db.ListPayouts(player.Id, null, HistoryPerList).Select(Payouts.ToHistoryBean).ToList(), ct));

        // The machine and its features.
        Rule(app, "api/slots/play", (s, c) => GameOutcome.From(s.Rules.Play(c.State, c.Context), isSpin: true));
        Rule(app, "api/slots/freespin/end", (s, c) => GameOutcome.From(s.Rules.FreeSpinEnd(c.State, c.Context, c.Params.Get("multiple_again"))));
        Rule(app, "api/slots/freespin/ad", (s, c) => GameOutcome.From(s.Rules.FreeSpinAd(c.State, c.Context)));
        Rule(app, "api/slots/link/ad", (s, c) => GameOutcome.From(s.Rules.LinkAd(c.State, c.Context)));
        Rule(app, "api/slots/link/end", (s, c) => GameOutcome.From(s.Rules.LinkEnd(c.State, c.Context)));
        // Both numbers must parse before the rule runs. A refusal carries a non-zero code, on
        // which GameService.Apply returns before it stores state, ledger or answer, so a refused
        // request uses up nothing.
        Rule(app, "api/slots/bonus/play", (s, c) =>
            c.Params.TryGetInt("index", 0, 1023, out var index) && c.Params.TryGetInt("type", 0, 99, out var type)
                ? GameOutcome.From(s.Rules.BonusPlay(c.State, c.Context, index, type))
                : GameOutcome.Refuse(ErrorCodes.BadParameter, "index and type must be whole numbers"));
        Rule(app, "api/slots/bonus/ad", (s, c) => GameOutcome.From(s.Rules.BonusAd(c.State, c.Context)));
        Rule(app, "api/slots/bonus/end", (s, c) => GameOutcome.From(s.Rules.BonusEnd(c.State, c.Context)));
        Rule(app, "api/slots/life/ad", (s, c) => GameOutcome.From(s.Rules.LifeAd(c.State, c.Context)));
        Rule(app, "api/slots/wheel/play", (s, c) => GameOutcome.From(s.Rules.WheelPlay(c.State, c.Context)));
        Rule(app, "api/slots/skill/ad", (s, c) =>
            c.Params.TryGetInt("skill_id", 0, 1_000_000, out var skill)
                ? GameOutcome.From(s.Rules.SkillAd(c.State, c.Context, skill))
                : GameOutcome.Refuse(ErrorCodes.BadParameter, "skill_id must be a whole number"));
        Rule(app, "api/slots/chips_box/claim", (s, c) => GameOutcome.From(s.Rules.ChipsBoxClaim(c.State, c.Context)));
        Rule(app, "api/game/lucky", (s, c) => GameOutcome.From(s.Rules.GameLucky(c.State, c.Context)));
        Rule(app, "api/level/claim", (s, c) =>
            c.Params.TryGetInt("index", 0, 10_000, out var index)
                ? GameOutcome.From(s.Rules.LevelClaim(c.State, c.Context, index))
                : GameOutcome.Refuse(ErrorCodes.BadParameter, "index must be a whole number"));

        // Messages and cash-out.
        StoreRule(app, "api/message/mark", MarkMessage);
        // Runs on the writer, so c.Store is set. An outcome flagged IsPayout is counted only after
        // the commit.
        StoreRule(app, "api/cash/apply/id", Payouts.Apply);

        // Reports with no balance effect; recorded once each like every other state change.
        StoreRule(app, "api/slots/inter", (_, c) => Report(c, "inter", new Dictionary<string, string>
        {
            ["type"] = c.Params.Get("type"), ["ad_source"] = c.Params.Get("ad_source"),
            ["network_id"] = c.Params.Get("network_id"), ["network_worth"] = c.Params.Get("network_worth"),
        }));
        StoreRule(app, "api/support/set_user_organic", (_, c) =>
        {
            var v = c.Params.Get("is_organic");
            if (v is not ("1" or "0")) return GameOutcome.Refuse(ErrorCodes.BadParameter, "is_organic must be 1 or 0");
            // No store call is needed: c.Player is the row that GameService.Apply writes back with
            // UpdatePlayer once the action succeeds. Prepared ahead, this would change a copy and
            // be lost.
            c.Player.Organic = v == "1";
            return Report(c, "organic", new Dictionary<string, string> { ["is_organic"] = v });
        });
        StoreRule(app, "api/support/idfa_appsflyer_id", (_, c) =>
        {
            // Clipped before it is stored, and the report below reads the values back from the
            // row, so both hold the same text.
            c.Player.AppsflyerId = Clip(c.Params.Get("appsflyer_id"), 128);
            c.Player.Idfa = Clip(c.Params.Get("idfa"), 128);
            return Report(c, "advertising_ids", new Dictionary<string, string> { ["appsflyer_id"] = c.Player.AppsflyerId, ["idfa"] = c.Player.Idfa });
        });
        return app;
    }

    /// <summary>
    /// Grants a message's gift once. The replay check in GameService.Apply catches only a repeat
    /// with the same signature; a newly signed request for the same message is stopped here by its
    /// mark. Mark, balances and ledger belong to one unit of work, so a failed ledger check undoes
    /// the mark too.
    /// </summary>
    private static GameOutcome MarkMessage(GameService s, GameCall c)
    {
        var text = c.Params.Get("message_id");
        if (!RequestParams.TryParseInteger(text, allowNegative: false, out var id))
            return GameOutcome.Refuse(ErrorCodes.BadParameter, "message_id must be a message's id");
        var message = c.Store.FindMessage(id);
        // Another player's message gets the same answer as one that does not exist, so the reply
        // does not tell which ids are in use.
        if (message is null || message.PlayerId != c.Player.Id) return GameOutcome.Refuse(ErrorCodes.MessageNotFound);
        // A message marked before (say from an earlier list) answers with the current balances and grants nothing.
        if (message.MarkedAt is not null || !c.Store.MarkMessage(id, c.Now))
            return GameOutcome.From(s.Rules.ApplyGift(c.State, c.Context, 0m, 0, 0, message.Reason));
        // Reached only when MarkMessage has just returned true. The gift goes through the rules
        // rather than straight onto the row, because CheckLedger throws unless the balance change
        // equals the outcome's ledger.
        return GameOutcome.From(s.Rules.ApplyGift(c.State, c.Context, MoneyUnits.FromMicros(message.MoneyMicros), message.Chips, message.Lives, message.Reason));
    }

    /// <summary>
    /// Needs c.Store, so it can be called only from a StoreRule action. A replayed request is
    /// answered before its action runs and adds no second report.
    /// </summary>
    private static GameOutcome Report(GameCall c, string kind, Dictionary<string, string> data)
    {
        c.Store.AddReport(kind, c.Player.Id, Json.Serialize(data), c.Now);
        return GameOutcome.Done();
    }

    /// <summary>
    /// Counts UTF-16 units: with max 128, a text of 200 keeps its first 128, and one of exactly 128
    /// comes back unchanged.
    /// </summary>
    private static string Clip(string s, int max) => s.Length > max ? s[..max] : s;

    private delegate Task<Envelope> Handler(GameService service, RequestInfo request, CancellationToken ct);

    /// <summary>An action of the rules alone (the player's state, the request, the clock): worked out ahead of the writer.</summary>
    private static void Rule(IEndpointRouteBuilder app, string path, Func<GameService, GameCall, GameOutcome> action) =>
        Post(app, path, (s, r, ct) => s.ExecuteAsync(r, c => action(s, c), ct, ofStateAlone: true));

    /// <summary>An action that reads or writes the store or the player's row: run by the writer only.</summary>
    private static void StoreRule(IEndpointRouteBuilder app, string path, Func<GameService, GameCall, GameOutcome> action) =>
        Post(app, path, (s, r, ct) => s.ExecuteAsync(r, c => action(s, c), ct, ofStateAlone: false));

    private static void Post(IEndpointRouteBuilder app, string path, Handler handler, bool guest = false) =>
        Map(app, path, HttpMethods.Post, handler, guest);

    private static void Get(IEndpointRouteBuilder app, string path, Handler handler) =>
        Map(app, path, HttpMethods.Get, handler, guest: false);

    /// <summary>
    /// The path, without its leading slash, also goes into RequestInfo.Path, which is part of the
    /// key that kept answers are looked up by. Renaming a path therefore makes its earlier answers
    /// unreachable for replays.
    /// </summary>
    private static void Map(IEndpointRouteBuilder app, string path, string method, Handler handler, bool guest)
    {
        // Locked because the list is shared by the whole process, and the check and the add must
        // be one step to keep the paths unique.
        lock (Mapped) if (!Mapped.Contains(path)) Mapped.Add(path);
        app.MapMethods("/" + path, [method], async (HttpContext http) =>
        {
            var service = http.RequestServices.GetRequiredService<GameService>();
            var options = http.RequestServices.GetRequiredService<ServerOptions>();
            // Exactly one side is used: null parameters mean that error holds the envelope to
            // send, which is why it is dereferenced with "!" below.
            var (parameters, error) = await RequestParams.ReadAsync(http.Request, options.MaxBodyBytes, http.RequestAborted);
            Envelope envelope;
            if (parameters is null)
            {
                envelope = error!;
            }
            else
            {
                // The guest login is signed with an empty authorization and carries no header.
                string? authorization = guest ? null : http.Request.Headers.Authorization.ToString();
                // A missing header reads as an empty string. Turned into null, it is verified just
                // as the guest login is, and a path that needs a player then refuses it in
                // GameService as an invalid authorization.
                if (authorization is { Length: 0 }) authorization = null;
                // Comes before the handler, so a request with a bad signature never reaches the
                // login limits, the rules or the store.
                if (!SignatureCheck.Verify(authorization, parameters.Map, options.AuthKey, parameters.Signature))
                    envelope = Envelope.Error(ErrorCodes.BadSignature);
                else
                {
                    var request = new RequestInfo(path, parameters, authorization) { Address = http.Connection.RemoteIpAddress?.ToString() };
                    envelope = await handler(service, request, http.RequestAborted);
                    // Read after the handler, since GameService fills in request.PlayerId only
                    // once it has found the player.
                    if (http.Features.Get<Operations.RequestTrace>() is { } trace) trace.PlayerId = request.PlayerId;
                }
            }
            // Every branch ends here, so refusals leave in the same envelope form as successes.
            await EnvelopeResults.WriteAsync(http, envelope);
        });
    }
}
