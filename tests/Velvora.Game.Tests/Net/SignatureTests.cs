/*
 * Pins down the exact text that gets hashed for the game server's signature and for the
 * attribution service's. Each test builds the expected text by hand, hashes it with the protocol
 * library and compares it with what SlotsService or ApiService put into the parameters. The
 * remaining tests cover the common parameters, nonces, worth answers and hash format that those
 * requests depend on.
 */
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Protocol;

namespace Velvora.Game.Tests.Net;

public class SignatureTests : GameStateTest
{
    [Theory]
    [InlineData(null, "B=1&a=2&b=3")]
    [InlineData("", "B=1&a=2&b=3")]
    [InlineData("auth", "authB=1&a=2&b=3")]
    public void Game_signature_text_is_ordinal_with_the_authorization_first(string? auth, string body)
    {
        // Ordinal order puts the capital B before a. The old signature takes no part in the text
        // and is replaced, which leaves three fields plus one signature.
        var p = new OrderedDictionary<string, string> { ["b"] = "3", ["a"] = "2", ["B"] = "1", ["signature"] = "old" };
        SlotsService.ServerSignature(auth, p);
        var key = GameDeploymentSettings.Current.AuthKey;
        Assert.Equal(Hashes.Sha1Hex(body + key), p["signature"]);
        Assert.Equal("signature", p.GetAt(p.Count - 1).Key);
        Assert.Equal(4, p.Count);
    }

    [Fact]
    public void An_ampersand_is_signed_as_percent_26_but_sent_unchanged()
    {
        var p = new OrderedDictionary<string, string> { ["name"] = "a&b" };
        SlotsService.ServerSignature("", p);
        Assert.Equal(Hashes.Sha1Hex("name=a%26b" + GameDeploymentSettings.Current.AuthKey), p["signature"]);
        Assert.Equal("a&b", p["name"]);
    }

    [Fact]
    public void Common_parameters_are_added_only_when_missing_in_order()
    {
        // Fixing the clock makes the timestamp predictable. The version already present keeps both
        // its value and its place.
        AtUnix(1_700_000_000);
        var p = SlotsService.ServerCommonParams(new OrderedDictionary<string, string> { ["x"] = "1", ["version"] = "keep" });
        Assert.Equal(new[] { "x", "version", "bundle_id", "timestamp", "udid" }, p.Keys);
        Assert.Equal("1700000000", p["timestamp"]);
        Assert.Equal("keep", p["version"]);
        Assert.Equal(p["udid"], SlotsService.ServerCommonParams()["udid"]); // the installation id is stable
    }

    [Fact]
    public void Attribution_signature_is_upper_md5_of_the_lowered_encoded_text_and_app_key_comes_last()
    {
        var s = GameDeploymentSettings.Current;
        var p = new OrderedDictionary<string, string> { ["tz"] = "Asia/Jakarta Time", ["af_id"] = "AB" };
        ApiService.Signature(p);
        // The sorted pairs come first, then app_key, with the secret directly after it. Lowering
        // the whole text also lowers the escapes, so %2F is hashed as %2f.
        var text = ("af_id=AB&tz=Asia%2FJakarta%20Time&app_key=" + s.AttributionAppKey + s.AttributionSecretKey).ToLowerInvariant();
        Assert.Equal(Hashes.Md5Hex(text).ToUpperInvariant(), p["signature"]);
        Assert.Equal(new[] { "tz", "af_id", "signature", "app_key" }, p.Keys);

        // The same values in lower case must give the same signature, because case is lost before
        // hashing.
        var q = new OrderedDictionary<string, string> { ["tz"] = "asia/jakarta time", ["af_id"] = "ab" };
        ApiService.Signature(q);
        Assert.Equal(p["signature"], q["signature"]);
    }

    [Fact]
    public void Nonces_are_six_alphanumerics_and_differ()
    {
        var seen = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            var n = ConvertUtils.GetRandomString();
            Assert.Matches("^[0-9A-Za-z]{6}$", n);
            seen.Add(n);
        }
        // Nonces are random, so a few repeats among the 200 are tolerated.
        Assert.True(seen.Count > 190);
        var a = ApiService.CommonParams();
        var b = ApiService.CommonParams();
        Assert.NotEqual(a["nonce"], b["nonce"]);
        Assert.Equal(new[] { "bundle_id", "timestamp", "version", "nonce" }, a.Keys);
    }

    /// <summary>
    /// Status and worth may be strings or numbers. A status other than 1, missing data, a worth
    /// that is not a number, or a body that is not a JSON object gives null and no exception.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"1","data":{"worth":"0.25"}}""", 0.25)]
    [InlineData("""{"status":1,"data":{"worth":0.5}}""", 0.5)]
    [InlineData("""{"status":"0","data":{"worth":"0.25"}}""", null)]
    [InlineData("""{"status":"1"}""", null)]
    [InlineData("""{"status":"1","data":{"worth":"abc"}}""", null)]
    [InlineData("""[1]""", null)]
    [InlineData("""{bad""", null)]
    public void Worth_answers(string body, double? worth) => Assert.Equal(worth, ApiService.ParseWorth(body));

    [Fact]
    public void Hashes_are_lowercase_hex()
    {
        // These are the well-known SHA-1 and MD5 digests of "abc", so the check does not depend on
        // the project's own hashing code.
        Assert.Equal("a9993e364706816aba3e25717850c26c9cd0d89d", ConvertUtils.GetSHA1Hash("abc"));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", ConvertUtils.GetMD5Hash("abc"));
        Assert.Equal("a%20b%26c%3D%C3%A9", Networking.UrlEncode("a b&c=é"));
    }
}
