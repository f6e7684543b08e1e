/*
 * Plays the game's side of the HTTP protocol and records what was sent and received. Post and Get
 * move the device clock, merge the caller's parameters with the common ones, sign the result and
 * hand it to Send, which returns an Exchange. A successful login stores its token in
 * Authorization, which later calls use for both signature and header, so a login has to come
 * before calls that need a player. Resend skips the clock and the signing and repeats a recorded
 * exchange as it was.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velvora.Server.Tests.Support;

/// <summary>One raw HTTP exchange: what was sent (for byte-identical re-sends) and what came back.</summary>
public sealed record Exchange(string Path, string Method, string Body, string? Authorization, HttpStatusCode Status, string Response)
{
    /// <summary>
    /// Parsed again on each access; a body that is not a JSON object makes it throw.
    /// </summary>
    public JsonObject Json => JsonNode.Parse(Response)!.AsObject();
    public int Code => Json["code"]!.GetValue<int>();
    /// <summary>
    /// Null both when the member is absent and when it is JSON null.
    /// </summary>
    public JsonNode? Data => Json["data"];
}

/// <summary>A player's device talking to the server exactly as the game does.</summary>
public sealed class GameClient(HttpClient http, string authKey, string udid)
{
    public string Udid { get; } = udid;
    public string? Authorization { get; set; }
    /// <summary>
    /// Unix seconds sent as "timestamp". The clock moves before sending, so the first ordinary
    /// request carries 1700000001.
    /// </summary>
    public long DeviceTime { get; set; } = 1_700_000_000;
    public string TimeZone { get; set; } = "Asia/Jakarta";
    public string Language { get; set; } = "id-ID";

    /// <summary>
    /// The caller's values win, since a common one is added only when its key is missing. The
    /// result is a new list, so adding the signature later does not alter the caller's.
    /// </summary>
    public List<KeyValuePair<string, string>> Common(IEnumerable<KeyValuePair<string, string>>? own = null)
    {
        var list = own?.ToList() ?? [];
        void Add(string k, string v) { if (list.All(p => p.Key != k)) list.Add(new(k, v)); }
        Add("bundle_id", "com.velvora.game");
        Add("timestamp", DeviceTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Add("version", "10");
        Add("udid", Udid);
        return list;
    }

    public Task<Exchange> GuestLogin() => Login("api/user/guest", guest: true);
    public Task<Exchange> AutoLogin() => Login("api/user/auto_login", guest: false);

    private async Task<Exchange> Login(string path, bool guest)
    {
        // A guest login has no token yet, so it is signed without one and sends no authorization
        // header.
        var ex = await Post(path, [new("timezone", TimeZone), new("language", Language), new("device_info", "{\"os\":\"linux\",\"name\":\"test\",\"model\":\"x\"}")], signAs: guest ? null : Authorization, header: !guest);
        // Only an answer with code 0 carries a token; after a refusal the earlier one stays in
        // use.
        if (ex.Code == 0) Authorization = ex.Data!["authorization"]!.GetValue<string>();
        return ex;
    }

    /// <summary>Signs and posts; each call moves the device clock on by a second, as a real session would.</summary>
    public async Task<Exchange> Post(string path, IEnumerable<KeyValuePair<string, string>>? own = null, string? signAs = null, bool header = true, bool tick = true)
    {
        // With tick off, the request repeats the device time of the one before.
        if (tick) DeviceTime++;
        var p = Common(own);
        var auth = header ? signAs ?? Authorization : null;
        // The signature is computed before it is added, so it does not cover itself.
        p.Add(new("signature", TestSigner.Sign(header ? auth : null, p, authKey)));
        return await Send(path, "POST", TestSigner.Form(p), header ? auth : null);
    }

    public async Task<Exchange> Get(string path)
    {
        DeviceTime++;
        var p = Common();
        p.Add(new("signature", TestSigner.Sign(Authorization, p, authKey)));
        // The query string becomes part of the recorded path, so a GET can be sent again with an
        // empty body.
        return await Send(path + "?" + TestSigner.Form(p), "GET", "", Authorization);
    }

    /// <summary>Sends exactly the bytes of an earlier exchange again.</summary>
    public Task<Exchange> Resend(Exchange earlier) => Send(earlier.Path, earlier.Method, earlier.Body, earlier.Authorization);

    public async Task<Exchange> Send(string path, string method, string body, string? authorization, string contentType = "application/x-www-form-urlencoded")
    {
        using var req = new HttpRequestMessage(method == "GET" ? HttpMethod.Get : HttpMethod.Post, path);
        if (method != "GET")
        {
            req.Content = new StringContent(body, Encoding.UTF8);
            // StringContent sets a text/plain type of its own. It is replaced without validation,
            // so a test can send any content type, even a malformed one.
            req.Content.Headers.Remove("Content-Type");
            req.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }
        if (authorization is not null) req.Headers.TryAddWithoutValidation("authorization", authorization);
        using var res = await http.SendAsync(req);
        var text = await res.Content.ReadAsStringAsync();
        return new Exchange(path, method, body, authorization, res.StatusCode, text);
    }
}
