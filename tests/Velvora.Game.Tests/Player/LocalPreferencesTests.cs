/*
 * Covers the two objects the game keeps as JSON in the preferences: LocalSettings for sound,
 * vibration and the rating prompt, and LocalAdState for daily ad counters. Tests seed or read the
 * stored text directly and compare it exactly, because saved data from an installed game has to
 * stay readable. The date is set before calls that depend on it.
 */
using Velvora.Game.Player;

namespace Velvora.Game.Tests.Player;

public class LocalPreferencesTests : GameStateTest
{
    [Fact]
    public void Fresh_settings_store_their_exact_json()
    {
        Assert.True(LocalSettings.Instance.IsMusic());
        Assert.False(LocalSettings.Instance.IsVibration());
        LocalSettings.Instance.SetVibration(true);
        Assert.Equal("""{"music":true,"vibration":true,"star":0}""", Prefs.GetString(Velvora.Game.Core.Prefs.LocalSetting));
    }

    /// <summary>
    /// Missing members keep their defaults. One member of the wrong type discards the whole text:
    /// with "music":"no" the valid vibration is lost as well and reads false.
    /// </summary>
    [Theory]
    [InlineData("""{"music":false}""", false, false, 0)]
    [InlineData("""{"music":false,"vibration":true,"star":12}""", false, true, 12)]
    [InlineData("""not json""", true, false, 0)]
    [InlineData("""{"music":"no","vibration":true}""", true, false, 0)]
    [InlineData("""[1]""", true, false, 0)]
    public void Settings_restore_what_they_can_read(string stored, bool music, bool vibration, int star)
    {
        Prefs.SetString(Velvora.Game.Core.Prefs.LocalSetting, stored);
        var s = LocalSettings.Instance;
        Assert.Equal((music, vibration, star), (s.music, s.vibration, s.star));
    }

    /// <summary>
    /// The wait depends on the rating recorded: two days for 3, one day for -1, and none of the
    /// tested days for 5. The dates cross a month end, so adding 1 to the number 20240131 would not
    /// do.
    /// </summary>
    [Theory]
    // recorded, on day → trigger on day+0, +1, +2
    [InlineData(3, false, false, true)]
    [InlineData(-1, false, true, true)]
    [InlineData(5, false, false, false)]
    public void Rating_prompt_schedule(int rating, bool sameDay, bool nextDay, bool dayAfter)
    {
        Assert.True(LocalSettings.Instance.IsTriggerStar());
        At(2024, 1, 31);
        LocalSettings.Instance.RecordStar(rating);
        // Rating and date share one number. 3 on 31 January 2024 is stored as 320240131, and -1 as
        // -120240131, the sign covering the whole number.
        Assert.Equal(Math.Sign(rating) * (20240131 + Math.Abs(rating) * 100000000), LocalSettings.Instance.star);
        Assert.Equal(sameDay, LocalSettings.Instance.IsTriggerStar());
        At(2024, 2, 1);
        Assert.Equal(nextDay, LocalSettings.Instance.IsTriggerStar());
        At(2024, 2, 2);
        Assert.Equal(dayAfter, LocalSettings.Instance.IsTriggerStar());
    }

    [Fact]
    public void An_invalid_stored_star_date_never_triggers()
    {
        // Decodes to rating 3 on month 13, day 99, which is no date; the answer is false rather
        // than an exception.
        LocalSettings.Instance.star = 320241399;
        Assert.False(LocalSettings.Instance.IsTriggerStar());
    }

    [Fact]
    public void Ad_state_resets_daily_and_stores_its_exact_json()
    {
        At(2024, 3, 1);
        var s = LocalAdState.Instance;
        // Merely getting the instance stamps today's date and saves.
        Assert.Equal("""{"freespinEnd":"","freespinEndAgain":"","date":20240301,"freespinInter":0,"bonusInter":0}""",
            Prefs.GetString(Velvora.Game.Core.Prefs.LocalAdState));
        // One call isn't enough: the flag turns true at the second, with bonusInter at 2.
        s.SetBonusInter();
        Assert.False(s.IsBonusInter());
        s.SetBonusInter();
        s.SetFreeSpinEndAd("""{"ad_source":"max"}""");
        Assert.True(s.IsBonusInter());
        Assert.Equal("""{"freespinEnd":"{\"ad_source\":\"max\"}","freespinEndAgain":"","date":20240301,"freespinInter":0,"bonusInter":2}""",
            Prefs.GetString(Velvora.Game.Core.Prefs.LocalAdState));

        At(2024, 3, 2);
        // The query itself notices the new day, zeroes the counters and saves. The free spin ad
        // text isn't a counter and survives.
        Assert.False(s.IsBonusInter());
        Assert.Contains("\"bonusInter\":0", Prefs.GetString(Velvora.Game.Core.Prefs.LocalAdState));
        Assert.Equal("""{"ad_source":"max"}""", s.GetFreeSpinEndAd());

        At(2024, 3, 1); // the clock moved back: nothing resets
        s.SetFreeSpinInter();
        s.SetFreeSpinInter();
        Assert.True(s.IsFreeSpinInter());
    }

    [Fact]
    public void A_stored_ad_state_without_a_date_resets_on_first_use()
    {
        At(2024, 3, 5);
        // A missing date reads as 0, which is before any day, so the counter of 9 is reset and the
        // new date is saved.
        Prefs.SetString(Velvora.Game.Core.Prefs.LocalAdState, """{"freespinEnd":"a","bonusInter":9}""");
        var s = LocalAdState.Instance;
        Assert.Equal((20240305, 0, "a"), (s.date, s.bonusInter, s.freespinEnd));
        Assert.Contains("\"date\":20240305", Prefs.GetString(Velvora.Game.Core.Prefs.LocalAdState));
    }
}
