using System.Globalization;

namespace Velvora.Play;

/// <summary>
/// Whether a headless session went well, from its summary figures. A session is not ok when any counted fault is
/// above 0, when rounds were asked for and none was played, when it should have signed in and never did, or when
/// the run itself failed; each reason is named so a failed run says why.
/// </summary>
public static class SessionVerdict
{
    /// <summary>Figures that must all be 0.</summary>
    public static readonly string[] MustBeZero = ["errors", "grid_mismatches", "hud_mismatches", "stuck", "placeholder_windows"];

    public const string NoRounds = "no_rounds_played";
    public const string NotLoggedIn = "not_logged_in";
    public const string RunFailed = "run_failed";

    /// <param name="fields">The summary's figures by name (numbers, or "logged_in" as a bool).</param>
    /// <param name="roundsAsked">Rounds the session was asked to play, if any.</param>
    /// <param name="loginExpected">The session ran long enough that it must have signed in (not cut at a frame count).</param>
    /// <param name="exit">The run's own exit code so far (a screenshot that could not be written, say).</param>
    public static List<string> Failures(IReadOnlyDictionary<string, object> fields, int? roundsAsked, bool loginExpected, int exit)
    {
        var failures = new List<string>();
        foreach (var name in MustBeZero)
            if (fields.TryGetValue(name, out var v) && Number(v) > 0) failures.Add(name);
        if (roundsAsked is > 0 && (!fields.TryGetValue("rounds", out var r) || Number(r) <= 0)) failures.Add(NoRounds);
        if (loginExpected && !(fields.TryGetValue("logged_in", out var l) && l is true)) failures.Add(NotLoggedIn);
        if (exit != 0) failures.Add(RunFailed);
        return failures;
    }

    private static double Number(object v) => v switch
    {
        bool b => b ? 1 : 0,
        string s => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0,
        IConvertible c => c.ToDouble(CultureInfo.InvariantCulture),
        _ => 0,
    };
}
