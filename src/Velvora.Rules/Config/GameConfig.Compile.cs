/*
 * Turns the loaded configuration into flat arrays for the hot path and rejects a configuration
 * that breaks a rule. Compile walks the sections in turn; it and its helpers append each broken
 * rule to one shared list instead of stopping, and a single GameConfigException carries them all
 * at the end. To get that far after an error, the helpers substitute usable values, so the tables
 * mean something only once Compile has returned normally. Order matters in places: strips and line
 * rows come first, then the line masks, then the reel tables built from both. SkillById and
 * SkillKey read what CompileSkills filled and fall back to a lookup or formatting for other ids.
 */
using System.Globalization;
using Velvora.Rules.Math;

namespace Velvora.Rules.Config;

public sealed partial class GameConfig
{
    /// <summary>
    /// Changing these two is not enough to resize the board: the 8 row sets per column in the line
    /// masks, the stride of 6 in Pays and the payline digit check 1..3 are written as literals that
    /// depend on them.
    /// </summary>
    internal const int Rows = 3;
    internal const int Columns = 5;

    // Compiled forms used by the hot path; built once per load.
    internal int[][] NormalStrips = [];
    internal int[][] FreeStrips = [];
    /// <summary>
    /// Empty until Compile replaces both tables, which it can do only after the strips and the line
    /// masks exist.
    /// </summary>
    internal ReelTable NormalReels = new([]);
    internal ReelTable FreeReels = new([]);
    /// <summary>[column * 8 + rows]: the lines (as bits) whose cell in that column lies in the row set; empty above 64 lines.</summary>
    internal ulong[] LineMasks = [];
    internal int[] LineRows = [];          // [line * 5 + column] = 0-based row
    internal string[] LineTexts = [];
    /// <summary>
    /// The stride of 6 covers lengths 0..5. Lengths 0, 1 and 2 stay 0, so a run too short to pay
    /// reads as no win without a separate test.
    /// </summary>
    internal long[] Pays = [];             // [symbol * 6 + length]
    internal decimal[] DollarPays = [];    // [count], 0 below three
    internal int[] FreeAwards = [];        // [count], 0 below three
    /// <summary>
    /// Indexed by symbol number, like CoinMoney. A symbol that is not a coin of that kind keeps 0.
    /// Compile fills these two in place, while most other tables are replaced by new arrays.
    /// </summary>
    internal long[] CoinChips = new long[Symbols.Count];
    internal decimal[] CoinMoney = new decimal[Symbols.Count];
    /// <summary>
    /// Parallel to RespinCoinSymbols: entry i is the running weight total up to and including the
    /// coin RespinCoinSymbols[i]. Both must be built from the same list in the same order.
    /// </summary>
    internal int[] RespinCoinCumulative = [];
    internal int[] RespinCoinSymbols = [];
    /// <summary>
    /// Running weight totals in the order of the configured list, so an index found here is also
    /// the index of the entry in that list. The bonus, lucky box and piggy tables work the same
    /// way, as does each level's array in WheelCumulative.
    /// </summary>
    internal int[] MultipleCumulative = [];
    internal int[] BonusCumulative = [];
    internal int[] LuckyCumulative = [];
    internal int[] PiggyCumulative = [];
    internal Dictionary<int, int[]> WheelCumulative = [];
    internal TimeZoneInfo DayZone = TimeZoneInfo.Utc;
    internal int[] SkillIds = [];
    // By skill id; effect 0 = no such skill.
    internal int[] SkillEffectById = [];
    internal int[] SkillValueById = [];
    private SkillConfig?[] _skillById = [];
    private string?[] _skillKeyById = [];
    internal int[] WheelLevelUp = [];
    internal bool HasMoneyCap;

    /// <summary>
    /// Validates and builds in one pass. Table fields are assigned along the way, before the final
    /// check, so an instance whose Compile threw holds partly built tables and must not be used.
    /// </summary>
    private void Compile()
    {
        var p = new List<string>();

        if (Lives.Max < 1) p.Add("lives.max must be at least 1");
        if (Lives.CooldownSeconds < 0) p.Add("lives.cooldown_seconds must not be negative");
        if (Lives.AdLives < 0 || Lives.AdDailyTimes < 0 || Lives.AdFreeTimes < 0) p.Add("lives: ad settings must not be negative");
        if (Lives.AdFreeTimes > Lives.AdDailyTimes) p.Add("lives.ad_free_times must not exceed lives.ad_daily_times");

        // Only an unknown or corrupt zone becomes a message, and DayZone then keeps its earlier
        // value. Any other exception leaves Compile at once, without the problems collected so
        // far.
        try { DayZone = TimeZoneInfo.FindSystemTimeZoneById(Day.TimeZone); }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException) { p.Add($"day.time_zone \"{Day.TimeZone}\" is not a known time zone"); }
        if (Day.BoundariesAhead is < 1 or > 366) p.Add("day.boundaries_ahead must be between 1 and 366");

        NormalStrips = CompileReels("reels.normal", Reels.Normal, p);
        FreeStrips = CompileReels("reels.free", Reels.Free, p);

        if (Paylines.Count == 0) p.Add("paylines: at least one line is needed");
        LineRows = new int[Paylines.Count * Columns];
        LineTexts = new string[Paylines.Count];
        for (var i = 0; i < Paylines.Count; i++)
        {
            var line = Paylines[i];
            LineTexts[i] = line;
            // The length test comes first, so the digits are only examined in a line of five. A
            // rejected line leaves its LineRows entries at 0, a valid row, which lets the masks
            // below be built even though the load will fail.
            if (line.Length != Columns || line.Any(ch => ch is < '1' or > '3'))
            {
                p.Add($"paylines[{i}] \"{line}\" must be five digits 1..3");
                continue;
            }
            // Turns the 1-based digits into 0-based rows: "12321" becomes 0, 1, 2, 1, 0. The rows
            // of line i start at i * 5.
            for (var c = 0; c < Columns; c++) LineRows[i * Columns + c] = line[c] - '1';
        }
        // Must follow the loop above, since the masks are derived from LineRows, and precede both
        // reel tables, which receive them.
        LineMasks = CompileLineMasks(LineRows, Paylines.Count);
        NormalReels = new ReelTable(NormalStrips, LineMasks, Paylines.Count);
        FreeReels = new ReelTable(FreeStrips, LineMasks, Paylines.Count);

        Pays = new long[Symbols.Count * 6];
        foreach (var (key, pays) in PayTable)
        {
            // NumberStyles.None with the invariant culture accepts bare digits only, so "+5", " 5"
            // and "-5" are refused whatever the machine's locale. The other symbol keys are parsed
            // in the same way.
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var s) || !(Symbols.IsNormal(s) || s == Symbols.Wild))
            {
                p.Add($"pay_table: \"{key}\" is not a normal symbol (1..9) or WILD (12)");
                continue;
            }
            if (pays.Count != 3 || pays.Any(v => v < 0)) { p.Add($"pay_table[{key}] must list three non-negative pays (3, 4, 5 in a line)"); continue; }
            // The three pays go to lengths 3, 4 and 5. For symbol 2 the pay for four in a line is
            // pays[1], stored at 2 * 6 + 3 + 1 = 16, which is symbol * 6 + length.
            for (var k = 0; k < 3; k++) Pays[s * 6 + 3 + k] = pays[k];
        }

        if (Dollar.Pays.Count != 3 || Dollar.Pays.Any(v => v < 0 || decimal.Round(v, 6) != v)) p.Add("dollar.pays must list three non-negative amounts with at most six decimals");
        // One entry for each possible count from 0 to all 15 cells, so a count taken from the
        // board can index it directly.
        DollarPays = new decimal[Rows * Columns + 1];
        // Counts above five share the last pay: n = 7 gives Min(7, 5) - 3 = 2, the third amount.
        // The count is tested again because a wrong-sized list has only been reported, and
        // indexing it could throw. System.Math is spelled out because plain Math means the
        // Velvora.Rules.Math namespace here.
        if (Dollar.Pays.Count == 3)
            for (var n = 3; n < DollarPays.Length; n++) DollarPays[n] = Dollar.Pays[System.Math.Min(n, 5) - 3];

        if (FreeSpins.Awards.Count != 3 || FreeSpins.Awards.Any(v => v < 1)) p.Add("free_spins.awards must list three counts of at least 1");
        FreeAwards = new int[Rows * Columns + 1];
        if (FreeSpins.Awards.Count == 3)
            for (var n = 3; n < FreeAwards.Length; n++) FreeAwards[n] = FreeSpins.Awards[System.Math.Min(n, 5) - 3];
        if (FreeSpins.DoubleOffers is < 0 or > 1) p.Add("free_spins.double_offers must be 0 or 1");
        if (FreeSpins.MultipleAgainChance is < 0 or > 10000) p.Add("free_spins.multiple_again_chance must be within 0..10000");

        if (Multiple.Count == 0) p.Add("multiple: the free-spin multiplier table is empty");
        for (var i = 0; i < Multiple.Count; i++)
        {
            // With this rule Order - 1 is the entry's index, both in the list and in
            // MultipleCumulative. Inserting a row therefore means renumbering those after it.
            if (Multiple[i].Order != i + 1) p.Add($"multiple[{i}].order must be {i + 1} (its 1-based position)");
            if (Multiple[i].Amount < 1) p.Add($"multiple[{i}].amount must be at least 1");
        }
        MultipleCumulative = Cumulative("multiple", Multiple.Select(m => m.Weight), p);

        if (Link.MinCoins is < 1 or > 15) p.Add("link.min_coins must be within 1..15");
        if (Link.Respins < 1) p.Add("link.respins must be at least 1");
        if (Link.AdOffers < 0) p.Add("link.ad_offers must not be negative");
        if (Link.RespinCoinChance is < 0 or > 10000) p.Add("link.respin_coin_chance must be within 0..10000");
        // Values are copied only when the whole list passes, so the fixed bound of 9 cannot run
        // past it. Index i belongs to LINK(i + 1): the third value, i = 2, goes to FirstChipsCoin
        // + 2.
        if (Link.ChipsValues.Count != 9 || Link.ChipsValues.Any(v => v < 0)) p.Add("link.chips_values must list nine chip amounts (LINK1..LINK9)");
        else for (var i = 0; i < 9; i++) CoinChips[Symbols.FirstChipsCoin + i] = Link.ChipsValues[i];
        if (Link.MoneyValues.Count != 7 || Link.MoneyValues.Any(v => v < 0 || decimal.Round(v, 6) != v)) p.Add("link.money_values must list seven money amounts (LINK10..LINK16)");
        else for (var i = 0; i < 7; i++) CoinMoney[Symbols.FirstMoneyCoin + i] = Link.MoneyValues[i];
        var coinSymbols = new List<int>();
        var coinWeights = new List<int>();
        foreach (var (key, w) in Link.RespinCoinWeights)
        {
            // Skipping a bad key before either list is touched keeps coinSymbols and coinWeights
            // aligned.
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var s) || !Symbols.IsCoin(s)) { p.Add($"link.respin_coin_weights: \"{key}\" is not a coin symbol (14..29)"); continue; }
            coinSymbols.Add(s); coinWeights.Add(w);
        }
        RespinCoinSymbols = coinSymbols.ToArray();
        RespinCoinCumulative = Cumulative("link.respin_coin_weights", coinWeights, p);

        if (Bonus.BoardSize is < 1 or > 64) p.Add("bonus.board_size must be within 1..64");
        if (Bonus.SpinPicks < 1 || Bonus.PanelPicks < 1) p.Add("bonus: picks must be at least 1");
        // The ad picks come on top of either kind of start, so both totals are checked. With the
        // defaults each is 3 + 1 * 2 = 5 picks, which fits a board of 16.
        if (Bonus.SpinPicks + Bonus.AdOffers * Bonus.AdPicks > Bonus.BoardSize || Bonus.PanelPicks + Bonus.AdOffers * Bonus.AdPicks > Bonus.BoardSize)
            p.Add("bonus: picks including every extra pick must fit on the board");
        if (Bonus.RatePerSpin is < 0 or > 10000) p.Add("bonus.rate_per_spin must be within 0..10000");
        CheckPrizes("bonus.prizes", Bonus.Prizes, p, allowNone: false, uniqueOrders: true);
        BonusCumulative = Cumulative("bonus.prizes", Bonus.Prizes.Select(x => x.Weight), p);

        if (Wheel.DailySpins < 0 || Wheel.ExpPerSpin < 0) p.Add("wheel: daily_spins and exp_per_spin must not be negative");
        if (Wheel.LevelUp.Any(v => v < 1)) p.Add("wheel.level_up entries must be at least 1");
        // There is one level more than there are thresholds, because the top level has none to
        // leave it: two LevelUp entries require levels 1, 2 and 3. A missing level gets no
        // WheelCumulative entry.
        for (var level = 1; level <= Wheel.LevelUp.Count + 1; level++)
        {
            var key = Text(level);
            if (!Wheel.Levels.TryGetValue(key, out var prizes)) { p.Add($"wheel.levels[\"{key}\"] is missing"); continue; }
            if (prizes.Count != 8) p.Add($"wheel.levels[\"{key}\"] must hold eight prizes");
            CheckPrizes($"wheel.levels[\"{key}\"]", prizes, p, allowNone: false, uniqueOrders: true);
            WheelCumulative[level] = Cumulative($"wheel.levels[\"{key}\"]", prizes.Select(x => x.Weight), p);
        }

        foreach (var s in Skills.List)
        {
            if (s.Id is < 1 or > 5) p.Add($"skills: id {s.Id} must be within 1..5 (the client has art for five)");
            if (s.DailyTimes < 0 || s.Spins < 1) p.Add($"skills[{s.Id}]: daily_times must not be negative and spins must be at least 1");
            if (s.Effect is not ("chips_multiplier" or "money_multiplier" or "chips_percent" or "bonus_rate")) p.Add($"skills[{s.Id}]: unknown effect \"{s.Effect}\"");
            if (s.Value < 1) p.Add($"skills[{s.Id}].value must be at least 1");
        }
        if (Skills.List.Select(s => s.Id).Distinct().Count() != Skills.List.Count) p.Add("skills: ids must be unique");
        SkillIds = Skills.List.Select(s => s.Id).ToArray();
        // Runs even when the checks above found bad or duplicate ids, so CompileSkills has to cope
        // with them itself.
        CompileSkills();
        WheelLevelUp = [.. Wheel.LevelUp];

        if (Piggy.ShareBasisPoints is < 0 or > 10000 || Piggy.Capacity < 0 || Piggy.DailyClaims < 0 || Piggy.MinClaim < 1) p.Add("piggy: share within 0..10000, capacity and daily_claims not negative, min_claim at least 1");
        CheckPrizes("piggy.extras", Piggy.Extras, p, allowNone: true, uniqueOrders: false);
        PiggyCumulative = Cumulative("piggy.extras", Piggy.Extras.Select(x => x.Weight), p);

        if (LuckyBox.DailyBoxes < 0) p.Add("lucky_box.daily_boxes must not be negative");
        if (LuckyBox.Prizes.Any(x => x.Type != Goods.Chips)) p.Add("lucky_box.prizes must all be chips (the client shows a chips amount)");
        CheckPrizes("lucky_box.prizes", LuckyBox.Prizes, p, allowNone: false, uniqueOrders: false);
        LuckyCumulative = Cumulative("lucky_box.prizes", LuckyBox.Prizes.Select(x => x.Weight), p);

        if (Level.ExpPerSpin < 0 || Level.NeedBase < 1 || Level.NeedStep < 0) p.Add("level: exp_per_spin not negative, need_base at least 1, need_step not negative");
        foreach (var r in Level.Rewards)
            if (r.Level < 1 || r.RewardType is not (Goods.Money or Goods.Chips or Goods.Life) || r.RewardAmount <= 0 || decimal.Round(r.RewardAmount, 6) != r.RewardAmount)
                p.Add($"level.rewards: the reward of level {r.Level} needs a level ≥ 1, a type 1/2/4 and a positive amount");

        var ids = new HashSet<int>();
        foreach (var c in Cash)
        {
            if (!ids.Add(c.Id)) p.Add($"cash: id {c.Id} is used twice");
            if (c.Country is not ("ID" or "*")) p.Add($"cash[{c.Id}].country must be \"ID\" or \"*\"");
            if (c.InType is not (Goods.Money or Goods.Chips)) p.Add($"cash[{c.Id}].in_type must be 1 (money) or 2 (chips)");
            // Rounding to the permitted number of decimals and comparing detects any excess: 100.5
            // chips is refused, while 1.25 money passes.
            if (c.InAmount <= 0 || decimal.Round(c.InAmount, c.InType == Goods.Chips ? 0 : 6) != c.InAmount) p.Add($"cash[{c.Id}].in_amount must be positive (whole for chips)");
            if (c.OutAmount <= 0) p.Add($"cash[{c.Id}].out_amount must be positive");
            if (c.Ways.Count == 0) p.Add($"cash[{c.Id}].ways must name at least one payout way");
            if (c.DailyLimit < 1) p.Add($"cash[{c.Id}].daily_limit must be at least 1");
        }

        foreach (var (name, groups) in AbTests)
        {
            // A single group may have weight 0, which gives it no share, as long as the weights of
            // the test add up to more than 0.
            if (groups.Count == 0 || groups.Values.Any(w => w < 0) || groups.Values.Sum() <= 0) p.Add($"ab_tests[\"{name}\"] needs positive weights");
            foreach (var g in groups.Keys) if (g is not ("A" or "B" or "C" or "D" or "E" or "F" or "X")) p.Add($"ab_tests[\"{name}\"]: group \"{g}\" must be one of A..F or X");
        }

        if (NewPlayer.Chips < 0 || NewPlayer.Money < 0) p.Add("new_player amounts must not be negative");
        if (Limits.DailySpinMoneyCap < 0) p.Add("limits.daily_spin_money_cap must not be negative");

        // A cap of 0 means no cap, not that nothing may be won.
        HasMoneyCap = Limits.DailySpinMoneyCap > 0;
        if (p.Count > 0) throw new GameConfigException(p);
    }

    /// <summary>
    /// Codes start at 1 because 0, the default of a new array, marks an id without a skill.
    /// </summary>
    internal const int SkillChipsMultiplier = 1, SkillChipsPercent = 2, SkillMoneyMultiplier = 3, SkillBonusRate = 4;

    private void CompileSkills()
    {
        var size = 1;
        // Sizes the tables to the highest usable id plus one: ids 1, 3 and 5 give 6 entries, with
        // 0, 2 and 4 left empty. The limit of 1024 stops a mistyped huge id, already reported by
        // Compile, from causing a huge allocation.
        foreach (var k in Skills.List) if (k.Id >= 0 && k.Id < 1024) size = System.Math.Max(size, k.Id + 1);
        SkillEffectById = new int[size];
        SkillValueById = new int[size];
        _skillById = new SkillConfig?[size];
        _skillKeyById = new string?[size];
        // Backwards, so the first entry of an id wins as in FindSkill.
        for (var i = Skills.List.Count - 1; i >= 0; i--)
        {
            var k = Skills.List[i];
            if (k.Id < 0 || k.Id >= size) continue;
            SkillEffectById[k.Id] = k.Effect switch
            {
                "chips_multiplier" => SkillChipsMultiplier,
                "chips_percent" => SkillChipsPercent,
                "money_multiplier" => SkillMoneyMultiplier,
                "bonus_rate" => SkillBonusRate,
                _ => 0,
            };
            SkillValueById[k.Id] = k.Value;
            _skillById[k.Id] = k;
            _skillKeyById[k.Id] = Text(k.Id);
        }
    }

    /// <summary><see cref="FindSkill"/> by table for the ids the configuration uses.</summary>
    internal SkillConfig? SkillById(int id) => (uint)id < (uint)_skillById.Length ? _skillById[id] : FindSkill(id);

    /// <summary>The id as the text key of the per-skill counters, without formatting it again.</summary>
    internal string SkillKey(int id) => (uint)id < (uint)_skillKeyById.Length && _skillKeyById[id] is { } key ? key : Text(id);

    private static ulong[] CompileLineMasks(int[] lineRows, int lines)
    {
        // A ulong has one bit per line, so beyond 64 lines no mask can be made. Code that uses the
        // masks must handle the empty array.
        if (lines > 64) return [];
        var masks = new ulong[Columns * 8];
        for (var c = 0; c < Columns; c++)
            for (var rows = 0; rows < 8; rows++)
                for (var l = 0; l < lines; l++)
                    if ((rows & (1 << lineRows[l * Columns + c])) != 0) masks[c * 8 + rows] |= 1UL << l;
        return masks;
    }

    /// <summary>
    /// Returns five strips of at least three symbols each, or an empty array when the number of
    /// columns is wrong. Bad columns are reported and replaced by a short valid strip, so the reel
    /// tables can still be built before Compile throws.
    /// </summary>
    private static int[][] CompileReels(string name, List<ReelColumnConfig> columns, List<string> p)
    {
        if (columns.Count != Columns) { p.Add($"{name} must describe five reels"); return []; }
        var result = new int[Columns][];
        for (var c = 0; c < Columns; c++)
        {
            var col = columns[c];
            int[] strip;
            if (col.Strip is { } text && col.Counts is null)
            {
                var parts = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                strip = new int[parts.Length];
                // A failed parse leaves 0 and a bad number leaves itself in strip[i], so the entry
                // is overwritten with 1 to keep every symbol in range.
                for (var i = 0; i < parts.Length; i++)
                    if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out strip[i]) || strip[i] is < 1 or >= Symbols.Count)
                    { p.Add($"{name}[{c}].strip: \"{parts[i]}\" is not a symbol 1..29"); strip[i] = 1; }
            }
            else if (col.Counts is { } counts && col.Strip is null)
            {
                var symbols = new List<(int Symbol, int Count)>();
                foreach (var (key, n) in counts)
                {
                    if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var s) || s is < 1 or >= Symbols.Count) { p.Add($"{name}[{c}].counts: \"{key}\" is not a symbol 1..29"); continue; }
                    if (n < 0) { p.Add($"{name}[{c}].counts[{key}] must not be negative"); continue; }
                    // Zero counts are valid but dropped. If nothing remains, Spread returns an
                    // empty strip and the length check below reports it.
                    if (n > 0) symbols.Add((s, n));
                }
                strip = Spread(symbols);
            }
            else { p.Add($"{name}[{c}] needs exactly one of strip or counts"); strip = [1, 1, 1]; }
            if (strip.Length < Rows) p.Add($"{name}[{c}] needs at least three symbols");
            result[c] = strip.Length < Rows ? [1, 1, 1] : strip;
        }
        return result;
    }

    /// <summary>Lays symbol counts around a reel as evenly as possible (smooth weighted round-robin), so equal counts never clump.</summary>
    internal static int[] Spread(List<(int Symbol, int Count)> symbols)
    {
        var total = 0;
        foreach (var s in symbols) total += s.Count;
        var strip = new int[total];
        // Each step gives every symbol credit equal to its count, then charges the winner the
        // total, so the credits sum to 0 after each step. Symbol 1 twice and symbol 2 once:
        // credits 2, 1 pick 1; then 1, 2 pick 2; then 3, 0 pick 1, giving 1, 2, 1 and each symbol
        // exactly its count.
        var credit = new long[symbols.Count];
        for (var i = 0; i < total; i++)
        {
            var best = 0;
            for (var k = 0; k < symbols.Count; k++)
            {
                credit[k] += symbols[k].Count;
                // The strict comparison lets the earlier symbol win a tie, so the same input order
                // yields the same strip.
                if (credit[k] > credit[best]) best = k;
            }
            credit[best] -= total;
            strip[i] = symbols[best].Symbol;
        }
        return strip;
    }

    /// <summary>
    /// Checks type, amount and order; weights are left to Cumulative. With allowNone a prize of
    /// type 0 skips the type and amount checks but still needs a proper order.
    /// </summary>
    private static void CheckPrizes(string name, List<PrizeConfig> prizes, List<string> p, bool allowNone, bool uniqueOrders)
    {
        if (prizes.Count == 0) { p.Add($"{name} is empty"); return; }
        var orders = new HashSet<string>();
        foreach (var x in prizes)
        {
            var noneOk = allowNone && x.Type == 0;
            if (!noneOk && x.Type is not (Goods.Money or Goods.Chips or Goods.Life)) p.Add($"{name}: prize \"{x.Order}\" has type {x.Type}, expected 1, 2 or 4");
            if (!noneOk && (x.Amount <= 0 || decimal.Round(x.Amount, x.Type == Goods.Money ? 6 : 0) != x.Amount)) p.Add($"{name}: prize \"{x.Order}\" needs a positive amount (whole for chips and lives)");
            // Refusing a leading zero gives each number a single spelling, so the duplicate test
            // below can compare text: "1" and "01" cannot both pass as different orders.
            if (x.Order.Length == 0 || x.Order.Any(ch => ch is < '0' or > '9') || x.Order == "0" || x.Order[0] == '0') p.Add($"{name}: order \"{x.Order}\" must be a positive decimal number");
            if (uniqueOrders && !orders.Add(x.Order)) p.Add($"{name}: order \"{x.Order}\" is used twice");
        }
    }

    /// <summary>
    /// Weights 5, 0, 15 give 5, 5, 20: an entry with weight 0 repeats the previous total and so
    /// covers no range of its own. An empty list gives an empty array and no message here.
    /// </summary>
    private static int[] Cumulative(string name, IEnumerable<int> weights, List<string> p)
    {
        var list = weights.ToList();
        var cumulative = new int[list.Count];
        long sum = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] < 0) p.Add($"{name}: weights must not be negative");
            // A negative weight, already reported, counts as 0 so the totals never fall. The sum
            // is a long and each stored total is capped at int.MaxValue, so an oversized table is
            // reported below instead of wrapping to negative numbers.
            sum += System.Math.Max(0, list[i]);
            cumulative[i] = (int)System.Math.Min(sum, int.MaxValue);
        }
        if (list.Count > 0 && sum <= 0) p.Add($"{name}: at least one weight must be positive");
        if (sum > int.MaxValue) p.Add($"{name}: weights add up to more than {int.MaxValue}");
        return cumulative;
    }
}
