/*
 * Checks the server's JSON answers against the shapes and ranges the client expects. Int, Number,
 * Text and List read one member and fail with its name when it is missing or of the wrong kind;
 * the Assert methods for single records are built on them. AssertSlots and AssertLogin combine
 * those into checks of whole answers. The remaining helpers compute values from an answer, such as
 * coin totals, winnings and lives, for tests to compare. Nothing here keeps state between calls.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velvora.Server.Tests.Support;

/// <summary>
/// The records as the game client reads them: member names, JSON kinds and the ranges the client relies on.
/// Written from the client's side, independent of the rules' record classes.
/// </summary>
public static class Records
{
    /// <summary>What each coin symbol carries on the client's screen: chips for LINK1..LINK9, money for LINK10..LINK16.</summary>
    public static readonly long[] CoinChips = [2000, 4000, 6000, 8000, 10000, 12000, 16000, 20000, 24000];
    /// <summary>
    /// Indexed by symbol minus 23, so its seven entries have to match the range 23 to 29 in
    /// CoinValue.
    /// </summary>
    public static readonly decimal[] CoinMoney = [0.01m, 0.1m, 1.0m, 3.0m, 30.0m, 90.0m, 200.0m];

    /// <summary>
    /// Symbol 14 gives 2000 chips, 22 gives 24000, 23 gives 0.01 money and 29 gives 200. Other
    /// symbols are worth nothing, so a whole grid can be added up without filtering it first.
    /// </summary>
    public static (long Chips, decimal Money) CoinValue(int symbol) =>
        symbol is >= 14 and <= 22 ? (CoinChips[symbol - 14], 0m) : symbol is >= 23 and <= 29 ? (0, CoinMoney[symbol - 23]) : (0, 0m);

    /// <summary>
    /// The indexer returns null for an absent member and for JSON null alike, so both fail here.
    /// Optional members have to be tested by the caller before they are read.
    /// </summary>
    private static JsonNode Member(JsonNode o, string name)
    {
        var v = o[name];
        Assert.True(v is not null, $"member \"{name}\" missing in {o.ToJsonString()}");
        return v!;
    }

    /// <summary>
    /// A number with a fraction passes the kind check but makes GetValue throw, so only whole
    /// numbers get through. Several callers ignore the result and use the call just to check
    /// presence and kind.
    /// </summary>
    public static long Int(JsonNode o, string name)
    {
        var v = Member(o, name);
        Assert.True(v.GetValueKind() == JsonValueKind.Number, $"\"{name}\" is not a number: {v.ToJsonString()}");
        return v.GetValue<long>();
    }

    /// <summary>
    /// Read as decimal, so that sums of amounts such as 0.01 and 0.1 can be compared exactly.
    /// </summary>
    public static decimal Number(JsonNode o, string name)
    {
        var v = Member(o, name);
        Assert.True(v.GetValueKind() == JsonValueKind.Number, $"\"{name}\" is not a number: {v.ToJsonString()}");
        return v.GetValue<decimal>();
    }

    public static string Text(JsonNode o, string name)
    {
        var v = Member(o, name);
        Assert.True(v.GetValueKind() == JsonValueKind.String, $"\"{name}\" is not a text: {v.ToJsonString()}");
        return v.GetValue<string>();
    }

    public static JsonArray List(JsonNode o, string name)
    {
        var v = Member(o, name);
        Assert.True(v is JsonArray, $"\"{name}\" is not a list: {v.ToJsonString()}");
        return v.AsArray();
    }

    public static void AssertBalance(JsonNode b)
    {
        Assert.True(Number(b, "money") >= 0);
        Assert.True(Int(b, "chips") >= 0);
    }

    /// <summary>
    /// The clock is nested in a member that is also called "life". Its "extra" has no range check,
    /// because it may be negative: ClientLives adds it to the regenerated lives. Free lives may not
    /// exceed the lives left to claim.
    /// </summary>
    public static void AssertLife(JsonNode l)
    {
        var clock = Member(l, "life");
        Int(clock, "timestamp");
        Assert.True(Int(clock, "cd") >= 0);
        Int(clock, "extra");
        var left = Int(l, "life_ad_times_left");
        var free = Int(l, "free_life_times");
        Assert.True(left >= 0 && free >= 0 && free <= left, l.ToJsonString());
        List(l, "convert");
    }

    /// <summary>
    /// The order number travels as text and must consist of ASCII digits only. A reward of zero is
    /// not allowed.
    /// </summary>
    public static void AssertReward(JsonNode r)
    {
        var order = Text(r, "order");
        Assert.True(order.Length > 0 && order.All(char.IsAsciiDigit), order);
        Assert.Contains(Int(r, "type"), new long[] { 1, 2, 4 });
        Assert.True(Number(r, "amount") > 0);
    }

    /// <summary>
    /// Five columns of three cells are also what Cell, LockedValue and CoinCount rely on when they
    /// index a grid.
    /// </summary>
    public static void AssertGrid(JsonArray columns)
    {
        Assert.Equal(5, columns.Count);
        foreach (var column in columns)
        {
            var cells = column!.AsArray();
            Assert.Equal(3, cells.Count);
            foreach (var cell in cells) Assert.InRange(Int(cell!, "icon_id"), 1, 29);
        }
    }

    /// <summary>The symbol at (row, column) of a server grid, which is a list of columns from the left, rows from the top.</summary>
    public static int Cell(JsonArray columns, int row, int column) => (int)Int(columns[column]![row]!, "icon_id");

    public static void AssertWheel(JsonNode w)
    {
        Assert.True(Int(w, "timestamp") > 0);
        Assert.True(Int(w, "level") >= 1);
        Assert.True(Int(w, "exp") >= 0);
        var remain = Int(w, "remain");
        Assert.InRange(remain, 0, Int(w, "max"));
    }

    public static void AssertBonus(JsonNode b)
    {
        Assert.Contains(Int(b, "type"), new long[] { 1, 2 });
        var progress = Int(b, "progress");
        Assert.True(progress >= 0 && Int(b, "ad_remain") >= 0);
        var status = List(b, "status");
        Assert.Equal(16, status.Count);
        foreach (var s in status) Assert.True(s!.GetValue<int>() >= 0);
        var rewards = List(b, "bonus_reward");
        // The first entry is the next pick's prize, so there is one for every pick left.
        Assert.Equal(progress, rewards.Count);
        foreach (var r in rewards) AssertReward(r!);
    }

    /// <summary>
    /// The status number decides which record must be present: 2 needs free_spin_info, 3 needs
    /// link_info and 4 needs bonus_info, while 1 needs none of them.
    /// </summary>
    public static void AssertStatus(JsonNode s)
    {
        var status = Int(s, "status");
        Assert.InRange(status, 1, 4);
        Assert.InRange(Int(s, "bonus_rate"), 0, 10000);
        AssertWheel(Member(s, "wheel"));
        if (status == 2)
        {
            var f = Member(s, "free_spin_info");
            var progress = Int(f, "progress");
            Assert.True(progress >= 0 && progress <= Int(f, "max"), f.ToJsonString());
            Assert.True(Int(f, "total_win_chips") >= 0 && Number(f, "total_win_money") >= 0);
            // Both multipliers are optional, but one that is present must be valid.
            if (f["multiple"] is { } m) AssertMultiple(m);
            if (f["multiple_again"] is { } again) AssertMultiple(again);
        }
        // A link record is checked whenever it is present, even under another status, so a
        // leftover one must still be consistent.
        if (status == 3 || s["link_info"] is not null)
        {
            var l = Member(s, "link_info");
            Assert.True(Int(l, "progress") >= 0 && Int(l, "ad_remain") >= 0);
            AssertGrid(List(l, "slots"));
            var (chips, money) = LockedValue(l);
            // The round's totals are the values of its coins in the client's table.
            Assert.Equal(chips, Int(l, "total_win_chips"));
            Assert.Equal(money, Number(l, "total_win_money"));
        }
        if (status == 4) AssertBonus(Member(s, "bonus_info"));
    }

    /// <summary>
    /// Adds up the grid's coins from the client's table, independently of the totals the server
    /// reports. Two cells of symbol 14 and one of 23 give 4000 chips and 0.01 money; ordinary
    /// symbols add zero.
    /// </summary>
    public static (long Chips, decimal Money) LockedValue(JsonNode link)
    {
        long chips = 0;
        decimal money = 0;
        var grid = List(link, "slots");
        for (var c = 0; c < 5; c++)
            for (var r = 0; r < 3; r++)
            {
                var (ch, m) = CoinValue(Cell(grid, r, c));
                chips += ch;
                money += m;
            }
        return (chips, money);
    }

    /// <summary>
    /// Symbols above 13 are the coins, the same lower bound that CoinValue uses.
    /// </summary>
    public static int CoinCount(JsonArray grid)
    {
        var n = 0;
        for (var c = 0; c < 5; c++)
            for (var r = 0; r < 3; r++)
                if (Cell(grid, r, c) > 13) n++;
        return n;
    }

    public static void AssertMultiple(JsonNode m)
    {
        Assert.InRange(Int(m, "order"), 1, 8);
        Int(m, "type");
        Assert.True(Number(m, "amount") >= 1);
    }

    public static void AssertSkill(JsonNode s)
    {
        Assert.True(Int(s, "timestamp") > 0);
        Assert.True(Int(s, "skill_status") >= 0 && Int(s, "skill_effect_times") >= 0);
        foreach (var d in List(s, "daily_skill_info"))
        {
            Assert.InRange(Int(d!, "skill_id"), 1, 5);
            Assert.True(Int(d!, "daily_left_times") >= 0);
        }
    }

    /// <summary>
    /// The saved amount may reach the maximum but not pass it, and the extra reward is checked only
    /// when there is one.
    /// </summary>
    public static void AssertPiggy(JsonNode p)
    {
        Assert.True(Int(p, "timestamp") > 0);
        var basic = Int(p, "basic_reward");
        Assert.InRange(basic, 0, Int(p, "max"));
        Assert.True(Int(p, "daily_times") >= 0 && Int(p, "claim_basic") >= 0);
        if (p["claim_extra"] is { } extra) AssertReward(extra);
    }

    /// <summary>
    /// "need" must be at least 1, so a level that takes no experience is refused.
    /// </summary>
    public static void AssertLevel(JsonNode l)
    {
        Assert.True(Int(l, "level") >= 1 && Int(l, "exp") >= 0 && Int(l, "need") >= 1);
        foreach (var s in List(l, "reward_status")) Assert.InRange(s!.GetValue<int>(), 0, 2);
    }

    /// <summary>
    /// An empty list passes, but an entry whose "show" is not 1 fails, so hidden entries may not be
    /// sent at all.
    /// </summary>
    public static void AssertCashInfo(JsonArray list)
    {
        foreach (var c in list)
        {
            Int(c!, "cash_id");
            Assert.Equal(1, Int(c!, "show"));
            Assert.InRange(Int(c!, "status"), 0, 2);
            Text(c!, "desc");
        }
    }

    /// <summary>The answer of a spin and of most feature calls.</summary>
    public static void AssertSlots(JsonNode d, bool withGrid)
    {
        AssertBalance(Member(d, "balance"));
        var rewards = Member(d, "rewards").AsObject();
        // Amounts are sent as text under the keys "1" and "2"; a JSON number would make GetValue
        // throw. An empty object passes, which is how an answer without winnings looks.
        foreach (var (key, value) in rewards)
        {
            Assert.Contains(key, new[] { "1", "2" });
            Assert.True(decimal.TryParse(value!.GetValue<string>(), NumberStyles.Number, CultureInfo.InvariantCulture, out _), value.ToJsonString());
        }
        AssertLife(Member(d, "life"));
        Assert.True(Int(d, "total_spin_times") >= 0);
        AssertStatus(Member(d, "local_status"));
        AssertSkill(Member(d, "skill_info"));
        AssertPiggy(Member(d, "chips_box_info"));
        AssertCashInfo(List(d, "cash_info"));
        AssertLevel(Member(d, "level_info"));
        // Answers to calls that do not spin stop here, so "slots" and "hits" may be missing from
        // them.
        if (!withGrid) return;
        AssertGrid(List(d, "slots"));
        foreach (var h in List(d, "hits"))
        {
            var line = Text(h!, "line");
            // One digit for each of the five columns, each from 1 to 3 like the three cells of a
            // column.
            Assert.Matches("^[1-3]{5}$", line);
            Assert.InRange(Int(h!, "length"), 3, 5);
        }
    }

    public static void AssertLogin(JsonNode d)
    {
        Assert.True(Int(d, "user_id") > 0);
        Assert.False(string.IsNullOrEmpty(Text(d, "authorization")));
        Text(d, "country");
        Int(d, "country_code");
        Int(d, "date");
        Assert.True(Int(d, "total_spin_times") >= 0);
        AssertBalance(Member(d, "balance"));
        AssertLife(Member(d, "life"));
        // AsObject throws on any other kind of JSON, while an object without tags is accepted.
        Member(d, "abtest_tags").AsObject();
        AssertStatus(Member(d, "local_status"));
        AssertSkill(Member(d, "skill_info"));
        AssertPiggy(Member(d, "chips_box_info"));
        Assert.True(Int(d, "daily_lucky_box") >= 0);
        AssertLevel(Member(d, "level_info"));
        AssertCashInfo(List(d, "cash_info"));
    }

    /// <summary>Chips and money a result reports as won ("2" and "1" of its rewards; 0 when absent).</summary>
    public static (long Chips, decimal Money) Won(JsonNode d)
    {
        // Rewards of {"2":"500"} give 500 chips and 0 money. Chips must be whole, because
        // long.Parse refuses a decimal point.
        var r = d["rewards"]!.AsObject();
        var chips = r["2"] is { } c ? long.Parse(c.GetValue<string>(), CultureInfo.InvariantCulture) : 0;
        var money = r["1"] is { } m ? decimal.Parse(m.GetValue<string>(), CultureInfo.InvariantCulture) : 0m;
        return (chips, money);
    }

    /// <summary>
    /// Reads only the stored extra; lives regenerated since the clock's timestamp are not included,
    /// and ClientLives is the method that adds them.
    /// </summary>
    public static int Lives(JsonNode life) => (int)Int(life["life"]!, "extra");

    /// <summary>Lives as the client counts them from a lives record at server time <paramref name="now"/> (no convert entries).</summary>
    public static int ClientLives(JsonNode life, long now, int max)
    {
        var clock = life["life"]!;
        var cd = Int(clock, "cd");
        // A cooldown of 0 would divide by zero. The huge replacement makes the regenerated count 0
        // for any elapsed time below int.MaxValue seconds.
        var cooldown = cd == 0 ? int.MaxValue : cd;
        // With timestamp 1000, now 1650 and cd 300, the quotient is about 2.17, so 2 lives have
        // regenerated. The division is done in single precision.
        var counted = (long)MathF.Floor((now - Int(clock, "timestamp")) / (float)cooldown);
        // The cap applies to the regenerated lives before extra is added, so the total can pass
        // max: 9 regenerated with max 5 and extra 2 gives 7. A negative extra cannot take the
        // result below 0.
        return (int)Math.Max(0, Math.Min(max, counted) + Int(clock, "extra"));
    }
}
