using System.Globalization;

namespace Velvora.Game.Sdk;

/// <summary>How often a simulated ad network fills a request.</summary>
public enum AdFill
{
    /// <summary>Fills at <see cref="AdNetworkSettings.FillRate"/>, drawn from the network's seeded random.</summary>
    Random,
    Always,
    Never,
}

/// <summary>
/// Settings of the desktop's simulated ad networks (the mediation SDK and the in-house SDK) and the keys those SDKs
/// are started with. Read from the environment (<c>VELVORA_ADS_FILL</c>, …) by <see cref="FromEnvironment"/>;
/// tests set them directly for deterministic fills.
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>Fill of the mediation network.</summary>
    public AdFill Fill { get; set; } = AdFill.Random;

    /// <summary>Fill of the in-house network (the fallback source).</summary>
    public AdFill InHouseFill { get; set; } = AdFill.Random;

    /// <summary>Chance 0..1 that a load fills when the fill is <see cref="AdFill.Random"/>.</summary>
    public double FillRate { get; set; } = 0.8;

    /// <summary>Real-time seconds a load takes before it fills or fails.</summary>
    public float LoadSeconds { get; set; } = 1.5f;

    /// <summary>Real-time seconds the mediation SDK takes to report itself initialised.</summary>
    public float InitSeconds { get; set; } = 0.5f;

    /// <summary>Length of a rewarded video, seconds.</summary>
    public float VideoSeconds { get; set; } = 5f;

    /// <summary>How long an interstitial card stays before it closes by itself when <see cref="AutoClose"/> is on.</summary>
    public float InterstitialSeconds { get; set; } = 3f;

    /// <summary>
    /// Closes finished ads by themselves, where nobody presses close: on, off, or none = only when the game runs
    /// without a window (headless play).
    /// </summary>
    public bool? AutoClose { get; set; }

    /// <summary>Revenue range of one mediation impression, US dollars.</summary>
    public double MinRevenue { get; set; } = 0.002;
    public double MaxRevenue { get; set; } = 0.02;

    /// <summary>Seed of the networks' random (fills, serving network, revenue); none = a fresh seed.</summary>
    public int? Seed { get; set; }

    /// <summary>The mediation SDK key: 86 letters, digits and underscores.</summary>
    public string MediationSdkKey { get; set; } = "vlv_desktop_mediation_" + new string('0', 64);

    /// <summary>The in-house SDK's application id (8 lowercase letters and digits) and key (16 letters and digits).</summary>
    public string InHouseAppId { get; set; } = "vlvdesk1";
    public string InHouseAppKey { get; set; } = "VelvoraDesktop16";

    /// <summary>The in-house coupon SDK key (16 letters and digits).</summary>
    public string CouponKey { get; set; } = "VelvoraCoupon016";

    /// <summary>The settings in force; start-up replaces them before the ad layer is first used.</summary>
    public static AdNetworkSettings Current { get; set; } = new();

    /// <summary>
    /// Reads <c>VELVORA_ADS_FILL</c> and <c>VELVORA_ADS_INHOUSE_FILL</c> (always | never | random),
    /// <c>VELVORA_ADS_FILL_RATE</c>, <c>VELVORA_ADS_LOAD_SECONDS</c>, <c>VELVORA_ADS_VIDEO_SECONDS</c>,
    /// <c>VELVORA_ADS_AUTO_CLOSE</c> and <c>VELVORA_ADS_SEED</c> over <paramref name="defaults"/>. Unreadable values
    /// keep the default and are reported in <paramref name="problems"/>.
    /// </summary>
    public static AdNetworkSettings FromEnvironment(Func<string, string?> env, AdNetworkSettings? defaults, List<string> problems)
    {
        var s = defaults ?? new AdNetworkSettings();
        if (env("VELVORA_ADS_FILL") is { } f) s.Fill = ParseFill(f, s.Fill, "VELVORA_ADS_FILL", problems);
        if (env("VELVORA_ADS_INHOUSE_FILL") is { } hf) s.InHouseFill = ParseFill(hf, s.InHouseFill, "VELVORA_ADS_INHOUSE_FILL", problems);
        if (env("VELVORA_ADS_FILL_RATE") is { } r)
        {
            if (double.TryParse(r, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v is >= 0 and <= 1) s.FillRate = v;
            else problems.Add("VELVORA_ADS_FILL_RATE must be a number from 0 to 1.");
        }
        if (env("VELVORA_ADS_LOAD_SECONDS") is { } l) s.LoadSeconds = ParseSeconds(l, s.LoadSeconds, "VELVORA_ADS_LOAD_SECONDS", problems);
        if (env("VELVORA_ADS_VIDEO_SECONDS") is { } vs) s.VideoSeconds = ParseSeconds(vs, s.VideoSeconds, "VELVORA_ADS_VIDEO_SECONDS", problems);
        if (env("VELVORA_ADS_AUTO_CLOSE") is { } ac)
        {
            if (bool.TryParse(ac, out var b)) s.AutoClose = b;
            else problems.Add("VELVORA_ADS_AUTO_CLOSE must be true or false.");
        }
        if (env("VELVORA_ADS_SEED") is { } seed)
        {
            if (int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) s.Seed = n;
            else problems.Add("VELVORA_ADS_SEED must be an integer.");
        }
        return s;
    }

    private static AdFill ParseFill(string text, AdFill fallback, string name, List<string> problems)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "always": return AdFill.Always;
            case "never": return AdFill.Never;
            case "random": return AdFill.Random;
            default:
                problems.Add(name + " must be always, never or random.");
                return fallback;
        }
    }

    private static float ParseSeconds(string text, float fallback, string name, List<string> problems)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && float.IsFinite(v)) return v;
        problems.Add(name + " must be a number of seconds, 0 or more.");
        return fallback;
    }
}
