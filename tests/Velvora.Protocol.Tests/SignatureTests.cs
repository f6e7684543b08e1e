/*
 * Checks two request signatures and the URL encoding of values. For each signature the signed text
 * is compared with a literal first, then the digest, then Verify, so a failure shows which step
 * moved. The game signature is lower-case hex SHA-1, the attribution signature 32 upper-case hex
 * digits.
 */
using System.Security.Cryptography;
using System.Text;
using Velvora.Protocol;

namespace Velvora.Protocol.Tests;

public class SignatureTests
{
    static KeyValuePair<string, string> P(string k, string v) => new(k, v);

    [Theory]
    // ordinal order: upper case before lower case; "&" in a value signed as %26; signature entry ignored
    [InlineData("", "B=3&a=1&b=2KEY", new[] { "b", "2", "a", "1", "B", "3" })]
    [InlineData("AUTH", "AUTHx=a%26bKEY", new[] { "x", "a&b", "signature", "zzz" })]
    [InlineData("", "KEY", new string[0])]
    public void Game_signed_text_follows_the_rule(string auth, string expected, string[] flat)
    {
        var ps = new List<KeyValuePair<string, string>>();
        // Names and values alternate in flat, so its length must be even; an odd one would read
        // past the end.
        for (int i = 0; i < flat.Length; i += 2) ps.Add(P(flat[i], flat[i + 1]));
        Assert.Equal(expected, GameSignature.SignedText(auth, ps, "KEY"));
        // Hashed here from the literal, so Compute is not checked against itself.
        var sha = Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(expected)));
        Assert.Equal(sha, GameSignature.Compute(auth, ps, "KEY"));
        Assert.True(GameSignature.Verify(auth, ps, "KEY", sha));
        // One changed letter in the key must fail, and a missing signature gives false, not an
        // exception.
        Assert.False(GameSignature.Verify(auth, ps, "KEX", sha));
        Assert.False(GameSignature.Verify(auth, ps, "KEY", null));
    }

    [Fact]
    public void Attribution_text_is_url_encoded_lower_cased_and_upper_hex()
    {
        var ps = new[] { P("type", "A b"), P("af_id", "X") };
        // Pairs are put in name order, and app key and secret are joined without a separator.
        Assert.Equal("af_id=x&type=a%20b&app_key=appsecret", AttributionSignature.SignedText(ps, "App", "Secret"));
        var sig = AttributionSignature.Compute(ps, "App", "Secret");
        Assert.Equal(32, sig.Length);
        Assert.Equal(sig.ToUpperInvariant(), sig);
        // values that differ only in case sign the same
        Assert.Equal(sig, AttributionSignature.Compute(new[] { P("type", "a B"), P("af_id", "x") }, "App", "Secret"));
        Assert.True(AttributionSignature.Verify(ps, "App", "Secret", sig));
    }

    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("é&=", "%C3%A9%26%3D")]
    [InlineData("", "")]
    public void Url_encoding_writes_space_as_percent_20(string raw, string enc) => Assert.Equal(enc, UrlCoding.Encode(raw));
}
