/*
 * Checks how SessionVerdict.Failures turns a session's summary fields, the rounds asked for,
 * whether a sign-in was expected and the exit code into a list of reasons for failure. An empty
 * list means the session is ok. The tests start from a faultless set of fields and spoil one or
 * more of them, so any reason returned comes from that change.
 */
using Velvora.Play;

namespace Velvora.Tests;

public class SessionVerdictTests
{
    /// <summary>
    /// Builds a new dictionary on each call, so a test can overwrite fields without affecting
    /// another.
    /// </summary>
    private static Dictionary<string, object> Clean() => new()
    {
        ["rounds"] = 20, ["logged_in"] = true, ["errors"] = 0, ["grid_mismatches"] = 0, ["hud_mismatches"] = 0,
        ["stuck"] = 0, ["placeholder_windows"] = 0, ["bonus_games"] = 3,
    };

    /// <summary>
    /// Each row replaces one field of the clean set and gives the exact list of reasons expected.
    /// </summary>
    public static TheoryData<string, object, string[]> Cases => new()
    {
        { "bonus_games", 7, [] },                       // a count of what was played is no fault
        { "errors", 1, ["errors"] },
        { "grid_mismatches", 2, ["grid_mismatches"] },
        { "hud_mismatches", 1, ["hud_mismatches"] },
        { "stuck", 1, ["stuck"] },
        { "placeholder_windows", 3, ["placeholder_windows"] },
        { "rounds", 0, [SessionVerdict.NoRounds] },
        { "logged_in", false, [SessionVerdict.NotLoggedIn] },
        { "errors", "4", ["errors"] },                  // numbers written as text still count
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_session_is_not_ok_for_each_fault_it_counts_and_says_which(string field, object value, string[] expected)
    {
        var fields = Clean();
        fields[field] = value;
        Assert.Equal(expected, SessionVerdict.Failures(fields, roundsAsked: 20, loginExpected: true, exit: 0));
    }

    [Fact]
    public void Rounds_and_sign_in_are_asked_of_a_session_only_when_it_was_meant_to_have_them_and_a_failed_run_fails()
    {
        // The fault counters are left out altogether, so a missing counter must count as no fault
        // rather than throw.
        var cut = new Dictionary<string, object> { ["rounds"] = 0, ["logged_in"] = false };
        // A run cut at a frame count, with no rounds asked, has nothing to answer for.
        Assert.Empty(SessionVerdict.Failures(cut, roundsAsked: null, loginExpected: false, exit: 0));
        Assert.Equal([SessionVerdict.NoRounds, SessionVerdict.NotLoggedIn],
            SessionVerdict.Failures(cut, roundsAsked: 5, loginExpected: true, exit: 0));
        // All fields are clean here, so the exit code alone has to produce the reason.
        Assert.Equal([SessionVerdict.RunFailed], SessionVerdict.Failures(Clean(), roundsAsked: 20, loginExpected: true, exit: 1));
        var many = Clean();
        many["errors"] = 1;
        many["stuck"] = 1;
        // Reasons add up instead of stopping at the first, and the comparison includes their
        // order.
        Assert.Equal(["errors", "stuck"], SessionVerdict.Failures(many, roundsAsked: 20, loginExpected: true, exit: 0));
    }
}
