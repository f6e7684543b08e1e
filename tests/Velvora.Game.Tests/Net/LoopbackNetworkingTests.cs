/*
 * Drives the game's networking over real sockets against a LoopbackServer whose answers each test
 * scripts. A test points BaseUrl at the server's address, or hands Networking a URL itself, starts
 * a call, and then runs frames through TickUntil until the callback has filled a local variable.
 * Only then does it read the server's Seen list or the player state the answer changed.
 */
using Link;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Player;

namespace Velvora.Game.Tests.Net;

/// <summary>Real transfers through the engine's HTTP to a scripted server on loopback; virtual time runs fast between frames.</summary>
public class LoopbackNetworkingTests : HeadlessGameTest
{
    public LoopbackNetworkingTests() : base(step: 0.5f) { }

    private void TickUntil(Func<bool> done) => Assert.True(FramesUntil(done), "timed out");

    [Fact]
    public void A_configuration_survives_server_errors_and_plain_text_and_is_stored()
    {
        // The first answer is rejected for its status and the second for its body, which is not
        // JSON. The third is accepted, which is why three requests are expected.
        using var server = new LoopbackServer(
            (500, "{}"),
            (200, "Service starting"),
            (200, """{"code":0,"time":1700000000,"data":{"life":{"max":25},"switch":{"show_adjoe":"1"}}}"""));
        GameDeploymentSettings.Current.BaseUrl = server.BaseUrl;
        ConfigBean? got = null;
        ApiManager.GetConfigs(c => got = c);
        TickUntil(() => got is not null);
        Assert.Equal(25, LocalPlayer.GetMaxLife());
        Assert.True(LocalPlayer.IsOfferwallEnable());
        Assert.Equal(3, server.Seen.Count);
        Assert.All(server.Seen, s => Assert.Equal("GET", s.Method));
        Assert.Contains("signature=", server.Seen[0].Url);
    }

    [Fact]
    public void A_guest_login_posts_a_signed_form_without_a_header()
    {
        using var server = new LoopbackServer((200, """{"code":0,"time":1,"data":{"user_id":77,"authorization":"abc"}}"""));
        GameDeploymentSettings.Current.BaseUrl = server.BaseUrl;
        LoginBean? got = null;
        ApiManager.Login(l => got = l);
        TickUntil(() => got is not null);
        var (method, url, body, auth) = server.Seen[0];
        Assert.Equal(("POST", "/api/user/guest"), (method, url));
        Assert.Null(auth);
        var form = NetworkingTests.ParseForm(body);
        var check = new OrderedDictionary<string, string>(form);
        // The copy still holds the received signature. Signing leaves that entry out of the text
        // and replaces it, so equal values show that the form arrived as it was signed.
        SlotsService.ServerSignature(null, check);
        Assert.Equal(form["signature"], check["signature"]);
        Assert.Equal("abc", LocalPlayer.GetAuthorization());
    }

    [Fact]
    public void A_refused_connection_is_a_failed_transfer()
    {
        string dead;
        // A server that is created and disposed at once leaves a port nobody listens on, so
        // connecting to it is refused.
        using (var s = new LoopbackServer()) dead = s.BaseUrl;
        Response? got = null;
        Networking.Get(dead + "x", null, null, r => got = r);
        TickUntil(() => got is not null);
        Assert.False(got!.Successful);
        Assert.Equal(0, got.ResponseCode);
    }
}
