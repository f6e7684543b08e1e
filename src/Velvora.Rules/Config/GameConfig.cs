using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velvora.Rules.Records;

namespace Velvora.Rules.Config;

/// <summary>
/// The operator's whole game configuration as data. Load it with <see cref="LoadDefault"/>, <see cref="FromJson"/>
/// or <see cref="FromFile"/>; every load validates and compiles it, and a bad file fails with every problem listed.
/// A loaded configuration is immutable in use and may be shared by any number of threads.
/// </summary>
public sealed partial class GameConfig
{
    public int Version { get; set; } = 1;
    public DayConfig Day { get; set; } = new();
    public LivesConfig Lives { get; set; } = new();
    public ReelsConfig Reels { get; set; } = new();
    /// <summary>One text per payline: the 1-based row in each of the five columns, e.g. "22222".</summary>
    public List<string> Paylines { get; set; } = [];
    /// <summary>Chips for 3, 4 and 5 in a line, keyed by the symbol number (1..9 and 12 for WILD).</summary>
    public Dictionary<string, List<long>> PayTable { get; set; } = [];
    public DollarConfig Dollar { get; set; } = new();
    public FreeSpinsConfig FreeSpins { get; set; } = new();
    public List<MultipleConfig> Multiple { get; set; } = [];
    public LinkConfig Link { get; set; } = new();
    public BonusGameConfig Bonus { get; set; } = new();
    public WheelConfig Wheel { get; set; } = new();
    public SkillsConfig Skills { get; set; } = new();
    public PiggyConfig Piggy { get; set; } = new();
    public LuckyBoxConfig LuckyBox { get; set; } = new();
    public LevelConfig Level { get; set; } = new();
    public List<CashOfferConfig> Cash { get; set; } = [];
    public Dictionary<string, Dictionary<string, AdUnitCustom>> AdUnit { get; set; } = [];
    /// <summary>Experiment name → group ("A".."F", "X") → weight of a new player landing in it.</summary>
    public Dictionary<string, Dictionary<string, int>> AbTests { get; set; } = [];
    public Dictionary<string, string> Switches { get; set; } = [];
    public Dictionary<string, string> Offerwall { get; set; } = [];
    public NewPlayerConfig NewPlayer { get; set; } = new();
    public LimitsConfig Limits { get; set; } = new();

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        WriteIndented = true,
    };

    private static GameConfig? s_default;

    /// <summary>The configuration shipped inside this library.</summary>
    public static GameConfig LoadDefault()
    {
        if (s_default is not null) return s_default;
        using var stream = typeof(GameConfig).Assembly.GetManifestResourceStream("Velvora.Rules.default-config.json")
            ?? throw new InvalidOperationException("the shipped configuration is missing from the assembly");
        using var reader = new StreamReader(stream);
        return s_default = FromJson(reader.ReadToEnd());
    }

    public static GameConfig FromFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameConfigException([$"cannot read the configuration file: {e.Message}"]);
        }
        return FromJson(text);
    }

    public static GameConfig FromJson(string text)
    {
        GameConfig? config;
        try { config = JsonSerializer.Deserialize<GameConfig>(text, JsonOptions); }
        catch (JsonException e)
        {
            throw new GameConfigException([$"not a valid configuration: {e.Message}"]);
        }
        if (config is null) throw new GameConfigException(["the configuration is empty"]);
        config.Compile();
        return config;
    }

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    public CashOfferConfig? FindCashOffer(int id)
    {
        foreach (var c in Cash) if (c.Id == id) return c;
        return null;
    }

    public SkillConfig? FindSkill(int id)
    {
        foreach (var s in Skills.List) if (s.Id == id) return s;
        return null;
    }

    /// <summary>The offers a player of <paramref name="country"/> sees: the "ID" ones for Indonesia, the "*" ones otherwise.</summary>
    public bool OfferApplies(CashOfferConfig offer, string country) =>
        string.Equals(country, "ID", StringComparison.OrdinalIgnoreCase)
            ? offer.Country == "ID"
            : offer.Country == "*";

    internal static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A configuration that cannot be used; <see cref="Problems"/> lists every reason.</summary>
public sealed class GameConfigException(IReadOnlyList<string> problems)
    : Exception("invalid game configuration: " + string.Join("; ", problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
