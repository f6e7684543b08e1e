using System.Security.Cryptography;
using Velvora.Protocol;

namespace Velvora.Game.Net;

/// <summary>Hashes and the random nonce used by both server clients.</summary>
public static class ConvertUtils
{
    private const string Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    /// <summary>SHA-1 of the UTF-8 bytes, 40 lowercase hex digits.</summary>
    public static string GetSHA1Hash(string str) => Hashes.Sha1Hex(str);

    /// <summary>MD5 of the UTF-8 bytes, 32 lowercase hex digits.</summary>
    public static string GetMD5Hash(string content) => Hashes.Md5Hex(content);

    /// <summary>6 characters drawn uniformly from digits and ASCII letters (a cryptographic source: it is a nonce).</summary>
    public static string GetRandomString() => RandomNumberGenerator.GetString(Alphabet, 6);
}
