namespace Velvora.Server;

/// <summary>
/// The envelope's "code" for every failure the server itself decides. The rules library's own codes
/// (wrong round state, no lives, daily limit, insufficient balance, unknown offer, ...) are passed through
/// unchanged; they live in their own range and never collide with these.
///
/// | code | meaning                                                      | HTTP |
/// |------|--------------------------------------------------------------|------|
/// | 0    | success                                                      | 200  |
/// | 1001 | signature missing or wrong                                   | 200  |
/// | 1002 | a parameter is missing, duplicated, too long or malformed    | 200  |
/// | 1003 | request older than the player's replay window                | 200  |
/// | 1004 | request body too large                                       | 200  |
/// | 1005 | too many requests; retry later                               | 429  |
/// | 1006 | no such endpoint                                             | 404  |
/// | 1007 | wrong HTTP method for this endpoint                          | 405  |
/// | 1008 | e-wallet account number invalid                              | 200  |
/// | 1009 | message not found                                            | 200  |
/// | 1010 | storage unavailable; nothing was applied, retry              | 503  |
/// | 1011 | internal check failed; nothing was applied                   | 200  |
/// | 1012 | timestamp outside the accepted range (1 .. 2100-01-01)      | 200  |
/// | 1100 | authorization unknown or revoked; log in again as a guest    | 200  |
///
/// Codes that ask for a retry use an HTTP error status on purpose: the game client re-sends a request
/// after an HTTP error and shows a toast on an envelope error, so a retryable failure must look like
/// a failed transfer and a final refusal like an envelope.
/// </summary>
public static class ErrorCodes
{
    public const int Ok = 0;
    public const int BadSignature = 1001;
    public const int BadParameter = 1002;
    public const int StaleRequest = 1003;
    public const int BodyTooLarge = 1004;
    public const int RateLimited = 1005;
    public const int NotFound = 1006;
    public const int MethodNotAllowed = 1007;
    public const int BadAccount = 1008;
    public const int MessageNotFound = 1009;
    public const int StorageUnavailable = 1010;
    public const int InternalError = 1011;
    public const int TimestampOutOfRange = 1012;
    public const int AuthorizationInvalid = 1100;

    public static string Describe(int code) => code switch
    {
        Ok => "ok",
        BadSignature => "bad signature",
        BadParameter => "bad parameter",
        StaleRequest => "request too old",
        BodyTooLarge => "request too large",
        RateLimited => "too many requests",
        NotFound => "not found",
        MethodNotAllowed => "method not allowed",
        BadAccount => "invalid e-wallet account",
        MessageNotFound => "message not found",
        StorageUnavailable => "storage unavailable",
        InternalError => "internal error",
        TimestampOutOfRange => "timestamp out of range",
        AuthorizationInvalid => "authorization invalid",
        _ => "error",
    };
}
