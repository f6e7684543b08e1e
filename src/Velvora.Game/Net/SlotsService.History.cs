using Link;

namespace Velvora.Game.Net;

public static partial class SlotsService
{
    public const string RoundHistoryPath = "api/slots/history";

    /// <summary>The player's last rounds, step by step; the callback gets none when the server refused.</summary>
    public static void RoundHistory(Action<RoundHistoryBean?>? callback) =>
        Send(RoundHistoryPath, null, ApiManager.OnGlobalServerResponse(null, callback));
}
