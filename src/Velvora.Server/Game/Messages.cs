/*
 * Builds the stored rows and the client records for player messages. WelcomeGift adds one row
 * through the caller's writer, Payouts adds its own rows with the two cash types, and ToBean turns
 * a row into the nested dictionary for the client. Money stays in micros in the row and is
 * converted back only in ToBean.
 */
using Velvora.Server.Storage;

namespace Velvora.Server.Game;

/// <summary>Server messages: the welcome gift, payout results and the operator's gifts.</summary>
public static class Messages
{
    public const string Welcome = "welcome";
    public const string Gift = "gift";
    public const string PayoutDone = "cash_done";
    public const string PayoutFailed = "cash_failed";

    public static void WelcomeGift(IStoreWriter w, ServerOptions options, long playerId, long now)
    {
        w.AddMessage(new MessageRow
        {
            PlayerId = playerId, Type = Welcome, Title = "Welcome to Velvora", Text = "A gift from the gods to start your journey.",
            MoneyMicros = MoneyUnits.ToMicros(options.WelcomeMoney), Chips = options.WelcomeChips, Lives = options.WelcomeLives,
            Reason = "welcome_gift", CreatedAt = now,
        });
    }

    /// <summary>The record the client receives for one message.</summary>
    public static Dictionary<string, object?> ToBean(MessageRow m)
    {
        var items = new Dictionary<string, string>();
        // The keys are item ids written as text; RoundHistory reads "1" as money and "2" as chips
        // in the same way. An amount of zero gets no entry, so a payout refunded in chips, with
        // money set to 0, has no "1".
        if (m.MoneyMicros > 0) items["1"] = MoneyUnits.FromMicros(m.MoneyMicros).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m.Chips > 0) items["2"] = m.Chips.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m.Lives > 0) items["4"] = m.Lives.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new Dictionary<string, object?>
        {
            ["id"] = m.Id,
            ["user_id"] = m.PlayerId,
            ["type"] = m.Type,
            ["text"] = m.Text,
            ["data"] = new Dictionary<string, string> { ["title"] = m.Title, ["created_at"] = m.CreatedAt.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            ["items"] = items,
        };
    }
}
