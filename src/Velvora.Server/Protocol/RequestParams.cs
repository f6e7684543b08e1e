using System.Buffers;
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;

namespace Velvora.Server.Protocol;

/// <summary>
/// The decoded parameters of one request (form body for POST, query string for GET), exactly as the client
/// signed them, plus the parsed common parameters.
/// </summary>
public sealed partial class RequestParams
{
    public const int MaxKeys = 32;
    public const int MaxValueLength = 2048;

    private readonly Dictionary<string, string> _values;

    private RequestParams(Dictionary<string, string> values) => _values = values;

    public IReadOnlyDictionary<string, string> Values => _values;
    internal Dictionary<string, string> Map => _values;
    public string Signature => Get("signature");
    public string Udid => Get("udid");
    public long Timestamp { get; private set; }

    /// <summary>The value, or "" when absent.</summary>
    public string Get(string key) => _values.TryGetValue(key, out var v) ? v : "";

    public bool Has(string key) => _values.ContainsKey(key);

    /// <summary>Reads the request's parameters with a bound on the body; returns an error envelope instead of throwing.</summary>
    public static async Task<(RequestParams? Params, Envelope? Error)> ReadAsync(HttpRequest request, int maxBodyBytes, CancellationToken ct)
    {
        string raw;
        if (HttpMethods.IsGet(request.Method))
        {
            raw = request.QueryString.HasValue ? request.QueryString.Value![1..] : "";
        }
        else
        {
            if (request.ContentLength > maxBodyBytes) return (null, Envelope.Error(ErrorCodes.BodyTooLarge));
            var contentType = request.ContentType ?? "";
            if (contentType.Length > 0 && !contentType.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
                return (null, Envelope.Error(ErrorCodes.BadParameter, "expected a url-encoded form"));
            // A POST's query string is not part of what the client signs; only the form counts.
            var (text, tooLarge) = await ReadBoundedAsync(request.Body, maxBodyBytes, ct).ConfigureAwait(false);
            if (tooLarge) return (null, Envelope.Error(ErrorCodes.BodyTooLarge));
            if (text is null) return (null, Envelope.Error(ErrorCodes.BadParameter, "the form is not UTF-8"));
            raw = text;
        }
        return Parse(raw);
    }

    internal static (RequestParams? Params, Envelope? Error) Parse(string raw)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (raw.Length > 0)
        {
            var parsed = QueryHelpers.ParseQuery(raw);
            if (parsed.Count > MaxKeys) return (null, Envelope.Error(ErrorCodes.BadParameter, "too many parameters"));
            foreach (var (key, v) in parsed)
            {
                if (v.Count != 1) return (null, Envelope.Error(ErrorCodes.BadParameter, $"parameter '{Clip(key)}' given more than once"));
                var value = v[0] ?? "";
                if (key.Length == 0 || key.Length > 64 || value.Length > MaxValueLength)
                    return (null, Envelope.Error(ErrorCodes.BadParameter, "parameter too long"));
                values[key] = value;
            }
        }
        var p = new RequestParams(values);
        foreach (var required in (ReadOnlySpan<string>)["bundle_id", "timestamp", "version", "udid", "signature"])
            if (!values.ContainsKey(required)) return (null, Envelope.Error(ErrorCodes.BadParameter, $"missing '{required}'"));
        var stamp = values["timestamp"];
        if (stamp.Length == 0 || stamp.AsSpan().ContainsAnyExcept(AsciiDigits))
            return (null, Envelope.Error(ErrorCodes.BadParameter, "timestamp must be whole seconds"));
        // Digits, but too many for any sane time: out of range rather than malformed.
        if (!TryParseInteger(stamp, allowNegative: false, out var ts) || !Game.ReplayGuard.IsSane(ts))
            return (null, Envelope.Error(ErrorCodes.TimestampOutOfRange));
        p.Timestamp = ts;
        if (values.TryGetValue("network_worth", out var worth) && worth.Length > 0 && !IsWorth(worth))
            return (null, Envelope.Error(ErrorCodes.BadParameter, "network_worth must be a non-negative decimal"));
        var udid = values["udid"];
        if (udid.Length is 0 or > 128) return (null, Envelope.Error(ErrorCodes.BadParameter, "udid must be 1 to 128 characters"));
        return (p, null);
    }

    /// <summary>Reads a decimal integer parameter; false when absent, malformed or out of range. A sign only when <paramref name="min"/> is negative.</summary>
    public bool TryGetInt(string key, int min, int max, out int value)
    {
        value = 0;
        if (!TryParseInteger(Get(key), allowNegative: min < 0, out var v) || v < min || v > max) return false;
        value = (int)v;
        return true;
    }

    /// <summary>Reads a non-negative decimal integer parameter; false when absent or malformed.</summary>
    public bool TryGetId(string key, out long value) => TryParseInteger(Get(key), allowNegative: false, out value);

    /// <summary>
    /// Plain decimal digits (ASCII only, at most 18 of them), with a leading "-" only where negative values mean
    /// something: no "+", no spaces, no trailing NUL, no thousands separators, which the framework's parser lets pass.
    /// </summary>
    public static bool TryParseInteger(string text, bool allowNegative, out long value)
    {
        value = 0;
        var digits = allowNegative && text.StartsWith('-') ? text.AsSpan(1) : text.AsSpan();
        if (digits.Length is 0 or > 18) return false;
        foreach (var c in digits) if (!char.IsAsciiDigit(c)) return false;
        value = long.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
        if (digits.Length != text.Length) value = -value;
        return true;
    }

    /// <summary>
    /// An ad's worth: a finite non-negative decimal, digits with an optional fraction, and an exponent only as the
    /// client's number formatting writes small values ("1E-05").
    /// </summary>
    public static bool IsWorth(string text) =>
        text.Length <= 32 && WorthPattern().IsMatch(text)
        && double.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var v)
        && double.IsFinite(v) && v >= 0;

    [System.Text.RegularExpressions.GeneratedRegex(@"\A[0-9]+(\.[0-9]+)?(E[-+]?[0-9]{1,3})?\z", System.Text.RegularExpressions.RegexOptions.CultureInvariant)]
    private static partial System.Text.RegularExpressions.Regex WorthPattern();

    private static readonly SearchValues<char> AsciiDigits = SearchValues.Create("0123456789");

    private static string Clip(string s) => s.Length > 32 ? s[..32] : s;

    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>Reads the body into one pooled buffer (grown as needed up to the bound) and decodes it once.</summary>
    private static async Task<(string? Text, bool TooLarge)> ReadBoundedAsync(Stream body, int max, CancellationToken ct)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(max + 1, 4096));
        var length = 0;
        try
        {
            int n;
            while ((n = await body.ReadAsync(buffer.AsMemory(length), ct).ConfigureAwait(false)) > 0)
            {
                length += n;
                if (length > max) return ("", true);
                if (length == buffer.Length)
                {
                    var larger = ArrayPool<byte>.Shared.Rent(Math.Min(max + 1, buffer.Length * 2));
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
            }
            try
            {
                return (StrictUtf8.GetString(buffer, 0, length), false);
            }
            catch (DecoderFallbackException)
            {
                return (null, false);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
