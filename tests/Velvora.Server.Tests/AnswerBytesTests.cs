using System.Security.Cryptography;
using System.Text;
using Velvora.Protocol;
using Velvora.Server.Protocol;
using Velvora.Server.Tests.Support;

namespace Velvora.Server.Tests;

/// <summary>
/// The bytes the server answers with: a fixed session (seeded draws, a fixed clock and device) must keep answering
/// exactly as recorded, and the allocation-free request path must agree with the plain forms it replaces.
/// </summary>
public sealed class AnswerBytesTests
{
    // Recorded from the server before the request path was reworked to reuse its buffers.
    private const string RecordedSession = "fc8f7e6a472c8c6a88c0cefed07b27382463fb89976fbf0f558df86d05b1fd16";

    [Fact]
    public async Task ARecordedSessionGetsTheSameAnswerBytes()
    {
        await using var server = await TestServer.StartAsync();
        var player = server.NewPlayer("recorded-device");
        var all = new StringBuilder();
        void Add(Exchange e) => all.Append((int)e.Status).Append(' ').Append(e.Response).Append('\n');
        Add(await player.GuestLogin());
        Add(await player.Get("api/configs"));
        Exchange? last = null;
        for (var i = 0; i < 25; i++)
        {
            last = await player.Post("api/slots/play");
            Add(last);
            server.Clock.Advance(1);
        }
        // A replay of a stored answer, a refused signature and a malformed form.
        Add(await player.Resend(last!));
        Add(await player.Send("api/slots/play", "POST", last!.Body.Replace("signature=", "signature=0"), last.Authorization));
        Add(await player.Send("api/slots/play", "POST", "a=%zz&&b", last.Authorization));
        var digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(all.ToString())));
        Assert.Equal(RecordedSession, digest);
    }

    public static TheoryData<string?, string, string> Signed => new()
    {
        { null, "udid=a&timestamp=1", "plain, no authorization" },
        { "token-1", "udid=a&timestamp=1&x=b%26c%26", "ampersands in a value" },
        { "token-2", "udid=%E2%82%AC%F0%9F%98%80&z=&a=%20", "non-ASCII, empty and space values" },
        { "tok", "B=1&a=2&_=3&aa=4", "ordinal key order" },
    };

    [Theory]
    [MemberData(nameof(Signed))]
    public void TheSignatureCheckAgreesWithTheSignature(string? authorization, string form, string why)
    {
        var values = Microsoft.AspNetCore.WebUtilities.QueryHelpers.ParseQuery(form).ToDictionary(kv => kv.Key, kv => kv.Value.ToString(), StringComparer.Ordinal);
        var good = GameSignature.Compute(authorization, values, TestServer.AuthKey);
        Assert.True(SignatureCheck.Verify(authorization, values, TestServer.AuthKey, good), why);
        Assert.True(SignatureCheck.Verify(authorization, values, TestServer.AuthKey, good.ToUpperInvariant()), why);
        values["signature"] = good; // the signature itself is never signed
        Assert.True(SignatureCheck.Verify(authorization, values, TestServer.AuthKey, good), why);
        foreach (var bad in new[] { good[..39], good + "0", "zz" + good[2..], (good[0] == '0' ? "1" : "0") + good[1..], "" })
            Assert.False(SignatureCheck.Verify(authorization, values, TestServer.AuthKey, bad), why + ": " + bad);
        Assert.False(SignatureCheck.Verify(authorization + "x", values, TestServer.AuthKey, good), why);
        Assert.False(SignatureCheck.Verify(authorization, values, TestServer.AuthKey + "x", good), why);
    }

    [Fact]
    public void TheReusedEnvelopeWriterWritesWhatTheEnvelopeIs()
    {
        Envelope[] cases =
        [
            Envelope.Error(1003),
            new(0, "ok", "{\"a\":[1,2]}", "{\"t\":1}", "[\"e\"]"),
            new(0, "ok \"quoted\" ü", new string('x', 300_000).Insert(0, "\"") + "\""),
            new(0, "ok"),
        ];
        Assert.Equal("{\"code\":0,\"time\":5,\"message\":\"ok\",\"data\":{\"a\":[1,2]},\"tag\":{\"t\":1},\"event\":[\"e\"]}", cases[1].ToJson(5));
        foreach (var e in cases)
        {
            Assert.Equal(e.ToUtf8(42), e.WriteReused(42).ToArray());
            // And again on the same thread, after a larger or smaller one.
            Assert.Equal(e.ToUtf8(7), e.WriteReused(7).ToArray());
        }
        // An answer made from UTF-8 is the same answer as one made from its text.
        var text = "{\"a\":\"\u00fc\u20ac\",\"n\":[1]}";
        var fromUtf8 = Envelope.WithUtf8Data(0, "ok", System.Text.Encoding.UTF8.GetBytes(text));
        var fromText = new Envelope(0, "ok", text);
        Assert.Equal(fromText.ToUtf8(3), fromUtf8.WriteReused(3).ToArray());
        Assert.Equal(fromText.ToUtf8(3), fromUtf8.ToUtf8(3));
        Assert.Equal(text, fromUtf8.DataJson);
        Assert.Equal(fromText, fromUtf8);
        Assert.Equal(fromText.GetHashCode(), fromUtf8.GetHashCode());
        Assert.Equal("{\"x\":1}", (fromUtf8 with { DataJson = "{\"x\":1}" }).DataJson);
    }
}
