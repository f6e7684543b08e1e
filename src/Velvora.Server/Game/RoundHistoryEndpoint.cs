/*
 * Serves a GET route that answers with the rounds RoundHistory rebuilds from the kept answers. The
 * handler reads the parameters, checks their signature against the Authorization header, and only
 * then calls ReadAsync, which finds the player by token and reads the history within one store
 * read. A refusal at any of these steps becomes an error envelope, and the handler writes the
 * resulting envelope in one place at the end.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Velvora.Protocol;
using Velvora.Server.Hosting;
using Velvora.Server.Protocol;

namespace Velvora.Server.Game;

/// <summary>"api/slots/history": the signed player's last rounds, step by step, as the server answered them.</summary>
public static class RoundHistoryEndpoint
{
    public const string Path = "api/slots/history";

    /// <summary>The request named a player other than the one its authorization belongs to.</summary>
    public const int NotYourRounds = 1020;

    public static IEndpointRouteBuilder MapRoundHistory(this IEndpointRouteBuilder app)
    {
        app.MapGet("/" + Path, async (HttpContext http) =>
        {
            var service = http.RequestServices.GetRequiredService<GameService>();
            var options = http.RequestServices.GetRequiredService<ServerOptions>();
            var (parameters, error) = await RequestParams.ReadAsync(http.Request, options.MaxBodyBytes, http.RequestAborted);
            Envelope envelope;
            if (parameters is null) envelope = error!;
            else
            {
                var authorization = http.Request.Headers.Authorization.ToString();
                // The empty header is tested first, so Verify is not called without one and the
                // client gets AuthorizationInvalid instead of BadSignature.
                if (authorization.Length == 0 || !GameSignature.Verify(authorization, parameters.Values, options.AuthKey, parameters.Signature))
                    envelope = Envelope.Error(authorization.Length == 0 ? ErrorCodes.AuthorizationInvalid : ErrorCodes.BadSignature);
                else envelope = await ReadAsync(service, authorization, parameters, http.RequestAborted);
            }
            await EnvelopeResults.WriteAsync(http, envelope);
        });
        return app;
    }

    private static async Task<Envelope> ReadAsync(GameService service, string authorization, RequestParams parameters, CancellationToken ct)
    {
        // A player may name themselves (an operator's tool reads any player through the admin command, not here).
        long? asked = null;
        if (parameters.Has("player_id"))
        {
            // NumberStyles.None accepts digits only, so "-5", " 5" and an empty value are refused
            // here instead of being treated as if no player was named.
            if (!long.TryParse(parameters.Get("player_id"), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                return Envelope.Error(ErrorCodes.BadParameter, "player_id must be a player's id");
            asked = id;
        }
        try
        {
            return await service.Store.ReadAsync(r =>
            {
                // The lookup goes by the token's hash, not the token itself. An unknown token and
                // an id without a player row both end as null and get the same answer.
                var player = r.FindPlayerIdByToken(Security.Tokens.Hash(authorization)) is { } id ? r.FindPlayer(id) : null;
                if (player is null) return Envelope.Error(ErrorCodes.AuthorizationInvalid);
                // The token alone decides whose rounds are read; a player_id can only cause a
                // refusal, never select another player.
                if (asked is { } other && other != player.Id) return Envelope.Error(NotYourRounds, "these rounds belong to another player");
                return new Envelope(0, "ok", Json.SerializeObject(RoundHistory.Read(r, player.Id)));
            }, ct);
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            return Envelope.Error(ErrorCodes.StorageUnavailable);
        }
    }
}
