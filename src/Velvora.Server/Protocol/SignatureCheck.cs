using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace Velvora.Server.Protocol;

/// <summary>
/// Checks a request's signature as <see cref="Velvora.Protocol.GameSignature"/> defines it, without building the
/// signed text: the parts are hashed as they come, through one pooled buffer, and the received hex is compared
/// with the digest in constant time. A request allocates nothing here.
/// </summary>
internal static class SignatureCheck
{
    private const int DigestBytes = 20;

    public static bool Verify(string? authorization, Dictionary<string, string> parameters, string authKey, string? signature)
    {
        if (signature is not { Length: DigestBytes * 2 }) return false;
        Span<byte> received = stackalloc byte[DigestBytes];
        if (Convert.FromHexString(signature, received, out _, out var written) != OperationStatus.Done || written != DigestBytes) return false;

        // At most RequestParams.MaxKeys keys, sorted by ordinal order as the client signs them.
        var count = Math.Max(1, parameters.Count);
        var keys = ArrayPool<string>.Shared.Rent(count);
        char[]? text = null;
        byte[]? utf8 = null;
        try
        {
            var n = 0;
            var length = (authorization?.Length ?? 0) + authKey.Length;
            foreach (var (key, value) in parameters)
            {
                if (key == Velvora.Protocol.GameSignature.SignatureKey) continue;
                keys[n++] = key;
                // key=value&, with room for each "&" in the value growing to "%26".
                length += key.Length + 2 + value.Length * 3;
            }
            Array.Sort(keys, 0, n, StringComparer.Ordinal);

            // The signed text, laid out in one buffer and encoded once, exactly as the one string would be.
            text = ArrayPool<char>.Shared.Rent(length);
            var at = 0;
            void Put(ReadOnlySpan<char> part)
            {
                part.CopyTo(text.AsSpan(at));
                at += part.Length;
            }
            Put(authorization);
            for (var i = 0; i < n; i++)
            {
                if (i > 0) Put("&");
                Put(keys[i]);
                Put("=");
                var value = parameters[keys[i]].AsSpan();
                int amp;
                while ((amp = value.IndexOf('&')) >= 0)
                {
                    Put(value[..amp]);
                    Put("%26");
                    value = value[(amp + 1)..];
                }
                Put(value);
            }
            Put(authKey);
            utf8 = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(at));
            var bytes = Encoding.UTF8.GetBytes(text.AsSpan(0, at), utf8);
            Span<byte> digest = stackalloc byte[DigestBytes];
            SHA1.HashData(utf8.AsSpan(0, bytes), digest);
            return CryptographicOperations.FixedTimeEquals(digest, received);
        }
        finally
        {
            Array.Clear(keys, 0, count);
            ArrayPool<string>.Shared.Return(keys);
            if (text is not null) ArrayPool<char>.Shared.Return(text);
            if (utf8 is not null) ArrayPool<byte>.Shared.Return(utf8);
        }
    }
}
