/*
 * Sends the server odd, forged or broken requests over HTTP and checks the status, the envelope
 * code and, for forged ones, that the balance stays put. xUnit builds a new instance of the class
 * for every test case, so each fact and theory row starts its own server and disposes it
 * afterwards, and no account carries over from one case to the next. Tests that need a session
 * call GuestLogin first, which leaves the token in the client's Authorization; later calls send
 * that token until a test overwrites it.
 */
using System.Net;
using Velvora.Server.Tests.Support;

namespace Velvora.Server.Tests;

/// <summary>What the server does with requests that are not what a genuine client sends.</summary>
public sealed class ProtocolTests : IAsyncLifetime
{
    private TestServer _server = null!;
    public async Task InitializeAsync() => _server = await TestServer.StartAsync();
    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task GuestLoginOfAKnownDeviceReturnsTheSameAccount()
    {
        var first = _server.NewPlayer("device-1");
        var a = await first.GuestLogin();
        var again = _server.NewPlayer("device-1");
        // A later login: one signed in the same second would be byte-identical, a replay of the first.
        again.DeviceTime += 5;
        var b = await again.GuestLogin();
        Assert.Equal(0, a.Code);
        // The account follows the device id, while the token belongs to the login: same user_id,
        // different Authorization.
        Assert.Equal(a.Data!["user_id"]!.GetValue<long>(), b.Data!["user_id"]!.GetValue<long>());
        Assert.NotEqual(first.Authorization, again.Authorization);
        // Both sessions stay usable.
        Assert.Equal(0, (await first.Get("api/configs")).Code);
        Assert.Equal(0, (await again.Get("api/configs")).Code);
    }

    [Fact]
    public async Task UnknownOrMissingAuthorizationGives1100()
    {
        var p = _server.NewPlayer();
        await p.GuestLogin();
        // The client still signs its requests, now over a token the server never issued, so the
        // token is what gets refused. Null below covers a request that carries no token.
        p.Authorization = "not-a-token";
        Assert.Equal(1100, (await p.Post("api/slots/play")).Code);
        Assert.Equal(1100, (await p.Get("api/configs")).Code);
        Assert.Equal(1100, (await p.AutoLogin()).Code);
        p.Authorization = null;
        Assert.Equal(1100, (await p.Post("api/slots/play")).Code);
    }

    public static TheoryData<string, string> Tampering => new()
    {
        { "changed parameter", "tamper" },
        { "wrong key", "key" },
        { "missing signature", "drop" },
        { "signature of another authorization", "auth" },
        { "upper-case garbage", "garbage" },
    };

    /// <summary>
    /// The first theory argument is just a label that names the case in test output; the second
    /// picks the branch below.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tampering))]
    public async Task TamperedRequestsAreRefusedAndChangeNothing(string _, string how)
    {
        var p = _server.NewPlayer();
        await p.GuestLogin();
        var before = await p.AutoLogin();
        // The request is built by hand, so the clock is moved by hand too. Without the step it
        // would share its second with the AutoLogin before it.
        p.DeviceTime++;
        var pairs = p.Common([new("index", "1"), new("type", "2")]);
        var key = how == "key" ? "WrongKey0123456789abcdefghijklmno" : TestServer.AuthKey;
        // The order matters: sign first, alter afterwards. For "auth" the signature covers another
        // token than the one sent, and for "key" it is made with another key. "tamper" swaps a
        // pair once the signature exists, so index 2 travels under a signature made for index 1.
        // "garbage" keeps the 40-character length of a real signature, so length alone cannot give
        // it away.
        var signature = TestSigner.Sign(how == "auth" ? "someone-else" : p.Authorization, pairs, key);
        if (how == "tamper") pairs[0] = new("index", "2");
        if (how == "garbage") signature = new string('F', 40);
        if (how != "drop") pairs.Add(new("signature", signature));
        var ex = await p.Send("api/slots/bonus/play", "POST", TestSigner.Form(pairs), p.Authorization);
        Assert.Equal(HttpStatusCode.OK, ex.Status);
        Assert.NotEqual(0, ex.Code);
        // A missing signature counts as a missing parameter; a signature that is present but does
        // not match has its own code. Both come back as HTTP 200.
        Assert.Equal(how == "drop" ? ErrorCodes.BadParameter : ErrorCodes.BadSignature, ex.Code);
        var after = await p.AutoLogin();
        // AutoLogin reads the balance before and after, and the two are compared as JSON text, so
        // a refused bonus pick that still paid out would show here.
        Assert.Equal(before.Data!["balance"]!.ToJsonString(), after.Data!["balance"]!.ToJsonString());
    }

    public static TheoryData<string, string, string> Malformed => new()
    {
        { "empty body", "", "application/x-www-form-urlencoded" },
        { "json body", "{\"a\":1}", "application/json" },
        { "broken percent escapes", "%%%&&&==%zz", "application/x-www-form-urlencoded" },
        { "duplicated key", "timestamp=1&timestamp=2&bundle_id=a&version=1&udid=u&signature=x", "application/x-www-form-urlencoded" },
        { "non-numeric timestamp", "timestamp=abc&bundle_id=a&version=1&udid=u&signature=x", "application/x-www-form-urlencoded" },
        { "multipart", "--b\r\nContent-Disposition: form-data; name=\"a\"\r\n\r\n1\r\n--b--", "multipart/form-data; boundary=b" },
        { "huge value", "udid=" + new string('a', 20_000), "application/x-www-form-urlencoded" },
        { "too large", new string('a', 40_000), "application/x-www-form-urlencoded" },
    };

    /// <summary>
    /// Each body goes to three different routes with "x" as the token and no login before it. No
    /// row can succeed, so what is tested is the form of the refusal: HTTP 200, a non-zero code,
    /// and both time and message present, even for the 40,000-character body.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task MalformedBodiesGetAnEnvelopeNeverA500(string _, string body, string contentType)
    {
        var p = _server.NewPlayer();
        foreach (var path in new[] { "api/slots/play", "api/user/guest", "api/message/mark" })
        {
            var ex = await p.Send(path, "POST", body, "x", contentType);
            Assert.True(ex.Status is HttpStatusCode.OK, $"{path}: HTTP {(int)ex.Status}");
            var json = ex.Json;
            Assert.NotEqual(0, json["code"]!.GetValue<int>());
            Assert.NotNull(json["time"]);
            Assert.NotNull(json["message"]);
        }
    }

    [Fact]
    public async Task UnknownPathsAndWrongMethodsAnswerEnvelopes()
    {
        var p = _server.NewPlayer();
        // Routing failures keep their real HTTP status, 404 or 405, unlike the refusals above that
        // answer 200, but the body is still an envelope with a code. Neither call needs a login.
        var missing = await p.Send("api/nothing/here", "POST", "", null);
        Assert.Equal(HttpStatusCode.NotFound, missing.Status);
        Assert.Equal(ErrorCodes.NotFound, missing.Code);
        var wrong = await p.Send("api/slots/play", "GET", "", null);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, wrong.Status);
        Assert.Equal(ErrorCodes.MethodNotAllowed, wrong.Code);
    }

    [Fact]
    public async Task ValuesWithAmpersandsAndSpacesAreSignedDecoded()
    {
        var p = _server.NewPlayer();
        // The ampersand and the spaces are escaped in the form body. Code 0 shows that client and
        // server sign the same decoded text; a check over the escaped form, or one that split the
        // value at the ampersand, would refuse this login.
        p.TimeZone = "Asia/Jakarta & more";
        p.Language = "en US";
        var ex = await p.GuestLogin();
        Assert.Equal(0, ex.Code);
    }
}
