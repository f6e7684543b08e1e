/*
 * Checks the settings, help and rating windows by opening them through UIController and clicking
 * their objects by path. Links and mails go to the lists _opened and _mails through hooks on
 * Utils, so nothing leaves the test. Settings are followed from switch to stored JSON and back
 * through a simulated relaunch. The help pages are compared with the same configuration that was
 * serialized and handed to the player, which covers the whole way from rules to screen. The
 * constructor sets the hooks before the HUD starts, and Dispose removes them again.
 */
using System.Globalization;
using System.Text.Json;
using Link;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Presentation.Widgets;
using Velvora.Game.Sdk;
using Velvora.Game.Slots;
using Velvora.Game.UI;
using Velvora.Rules;
using Velvora.Rules.Config;
using Velvora.Rules.Randomness;
using Velvora.Rules.State;

namespace Velvora.Game.Tests.UI;

/// <summary>The settings, pay-table and rating windows as the HUD builds them.</summary>
public class ServiceWindowTests : HudFixture
{
    private const string SettingsRoot = "Windows/Settings/Content/";
    private const string HelpRoot = "Windows/Help/Content/";
    private const string StarRoot = "Windows/Star/Content/";
    /// <summary>
    /// Collects the addresses passed to Utils.OpenUrl, in call order.
    /// </summary>
    private readonly List<string> _opened = new();
    private readonly List<(string To, string Body)> _mails = new();

    public ServiceWindowTests()
    {
        // Shows up as "ID: 42" both in the settings window and in the contact mail.
        LocalPlayer.UserId = 42;
        Utils.OpenUrl = _opened.Add;
        Utils.OpenMail = (to, body) => _mails.Add((to, body));
        Engine.Scenes.Persistent.Add(new ObjectTemplate(Toast.BuildPrototype(Engine.Resources)).Instantiate());
        StartHud();
    }

    /// <summary>
    /// The hooks are static and would outlive this instance, leaving later tests writing to its
    /// lists, so they are cleared before the fixture is torn down.
    /// </summary>
    public override void Dispose()
    {
        Utils.OpenUrl = null;
        Utils.OpenMail = null;
        base.Dispose();
    }

    /// <summary>
    /// These casts look the window up on each use and need a started HUD.
    /// </summary>
    private Settings S => (Settings)Hud.settings!;
    private Help H => (Help)Hud.help!;
    private Star R => (Star)Hud.star!;

    /// <summary>
    /// The wait lets the opening run its course, so that the clicks that follow are accepted.
    /// </summary>
    private void OpenSettings()
    {
        UIController.ShowSettings();
        Seconds(0.4f);
    }

    [Fact]
    public void The_switches_show_store_and_restore_the_settings_and_music_mutes_and_unmutes()
    {
        // Opposite start values, so a switch wired to the wrong setting would be noticed.
        LocalSettings.Instance.music = true;
        LocalSettings.Instance.vibration = false;
        var audio = AudioManager.Create(Host.Audio, Engine.Resources.Clip);
        OpenSettings();
        Assert.True(S.music!.select);
        Assert.False(S.vibration!.select);
        Assert.Equal("ID: 42", Host.TextOf(SettingsRoot + "Main/Id"));

        Host.Click(SettingsRoot + "Main/Music/Switch");
        // Longer than the 0.2 s switch animation.
        Seconds(0.3f);
        Host.Click(SettingsRoot + "Main/Vibration/Switch");
        Seconds(0.3f);
        Assert.Equal(0, audio.Volume);
        // Compares the exact stored text: both switches are flipped from their start values and
        // the rating is still 0.
        Assert.Equal("""{"music":false,"vibration":true,"star":0}""", Prefs.GetString(Velvora.Game.Core.Prefs.LocalSetting));

        // A relaunch reads what was stored, and the reopened window shows it at once, without animating.
        S.Hide(false);
        Seconds(0.3f);
        // Drops the settings held in memory, so the next access has to read the stored text.
        LocalSettings.ResetInstance();
        UIController.ShowSettings();
        // A single frame is too short for the 0.2 s animation; handles already at their end
        // positions prove that the window placed them directly.
        Frames(1);
        Assert.False(S.music.select);
        Assert.True(S.vibration.select);
        Assert.Equal(S.vibration.selectPos, S.vibration.handle!.Rect.AnchoredPosition.X);
        Assert.Equal(S.music.normalPos, S.music.handle!.Rect.AnchoredPosition.X);

        Seconds(0.4f);
        Host.Click(SettingsRoot + "Main/Music/Switch");
        // Switching the music on again must bring the volume back to full, not just change the
        // stored flag.
        Assert.Equal(1, audio.Volume);
        Assert.True(LocalSettings.Instance.IsMusic());
    }

    [Fact]
    public void A_switch_ignores_its_own_value_and_clicks_while_it_animates()
    {
        OpenSettings();
        var sw = S.vibration!;
        var events = new List<bool>();
        sw.OnStateChanged.AddListener(events.Add);
        // Setting the value it already has raises no event, even with both flags on.
        sw.SetSelect(sw.select, true, true);
        Assert.Empty(events);
        // With both flags off the value does change, but silently and without animation.
        sw.SetSelect(!sw.select, false, false);
        Assert.Empty(events);
        Assert.False(sw.ani);
        // Taken after the silent change, so the first click gives the opposite of this value and
        // the third click returns to it.
        bool before = sw.select;
        sw.OnClicked();
        sw.OnClicked(); // within the 0.2 s animation: ignored
        Assert.Equal(new[] { !before }, events);
        // Once the animation has ended the switch takes clicks again, which the third click
        // confirms.
        Seconds(0.3f);
        Assert.False(sw.ani);
        sw.OnClicked();
        Assert.Equal(new[] { !before, before }, events);
    }

    [Fact]
    public void The_links_open_the_configured_pages_and_the_contact_mail_carries_the_template()
    {
        // Set before any click, so that the links and the mail can only show these values.
        GameDeploymentSettings.Current.TermsUrl = "https://example.test/t";
        GameDeploymentSettings.Current.PrivacyUrl = "https://example.test/p";
        GameDeploymentSettings.Current.VersionName = "2.3.4";
        OpenSettings();
        Host.Click(SettingsRoot + "Main/Terms");
        Host.Click(SettingsRoot + "Main/Privacy");
        Assert.Equal(new[] { "https://example.test/t", "https://example.test/p" }, _opened);
        Host.Click(SettingsRoot + "Main/Contact");
        var (to, body) = Assert.Single(_mails);
        Assert.Equal(GameDeploymentSettings.Current.SupportMail, to);
        var lines = body.Split('\n');
        // A ruler, the ID, the model, the version, one line that is not checked here, and the
        // closing question.
        Assert.Equal(6, lines.Length);
        Assert.Equal(new[] { "----------------", "ID: 42" }, lines[..2]);
        Assert.StartsWith("Model: ", lines[2]);
        Assert.Equal("Version: 2.3.4", lines[3]);
        Assert.Equal("Please tell us how can we help you:", lines[5]);

        Host.Click(SettingsRoot + "Main/PayTable");
        Assert.True(H.IsShowing());
        // Closed without animation, so the settings window beneath can be clicked straight away.
        H.Hide(false);
        Host.Click(SettingsRoot + "Main/Rate");
        Assert.True(R.IsShowing());
    }

    [Fact]
    public void Extra_rows_go_on_the_second_page_behind_the_more_button()
    {
        // The game's own rows (volume and reduced motion; auto-spin, reminder, history, log) are there from the start.
        Assert.True(Host.Find(SettingsRoot + "Main/More")!.ActiveSelf);
        // The two groups of rows that the game adds itself are counted before the test adds a
        // third.
        Assert.Equal(2, S.ExtraRowCount);
        var row = new SceneObject("VolumeRow");
        row.Rect.SizeDelta = new System.Numerics.Vector2(900, 90);
        UiKit.Text(row, "Text", "Volume", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400, 60), 36);
        Assert.True(Settings.AddExtraRow(row));
        Assert.Equal(3, S.ExtraRowCount);

        OpenSettings();
        // Open settings start on the main page, so the new row exists but is not active yet.
        Assert.False(Host.IsActive(SettingsRoot + "MorePage/Rows/VolumeRow"));
        Host.Click(SettingsRoot + "Main/More");
        Assert.True(S.ShowingMore);
        Assert.True(Host.IsActive(SettingsRoot + "MorePage/Rows/VolumeRow"));
        Assert.True(Host.IsActive(SettingsRoot + "MorePage/Rows/LookRows"));
        Assert.True(Host.IsActive(SettingsRoot + "MorePage/Rows/RecordsSettingsRows"));
        Assert.False(Host.IsActive(SettingsRoot + "Main/Music"));
        // Laid out inside the page's list, below the rows already there.
        var rows = Host.Require(SettingsRoot + "MorePage/Rows");
        // The right side is the list's centre plus half its height, scaled to world units by M22,
        // which is its upper edge. The new row's centre has to lie below that.
        Assert.True(row.Rect.WorldCenter.Y < rows.Rect.WorldCenter.Y + rows.Rect.Size.Y / 2 * rows.Rect.WorldMatrix.M22);
        Host.Click(SettingsRoot + "MorePage/Back");
        Assert.False(S.ShowingMore);
        Assert.True(Host.IsActive(SettingsRoot + "Main/Music"));
    }

    [Fact]
    public void Help_pages_within_its_limits_with_dots_and_reopens_where_it_was_left()
    {
        UIController.ShowHelp();
        Frames(2);
        Assert.Equal(0, H.index);
        // Draws the page dots as text, with "o" for the lit one, so the first of four pages reads
        // "o...".
        string Dots() => string.Concat(H.indecator.Select(d => d.Sprite?.Name == "dot_on" ? "o" : "."));
        Assert.Equal("o...", Dots());
        // Going left on the first page must not wrap around or go below 0.
        Host.Click(HelpRoot + "Left");
        Assert.Equal(0, H.index);
        // Four clicks for three steps: the last one finds the fourth page already showing and
        // changes nothing.
        for (int i = 1; i <= 4; i++) Host.Click(HelpRoot + "Right");
        Assert.Equal(3, H.index);
        Assert.Equal("...o", Dots());
        // The strip rests at minus half a page for index 0 and moves one page width further per
        // index, so index 3 gives -3.5 widths.
        Assert.Equal(-0.5f * H.width - 3 * H.width, H.parentContent!.LocalPosition.X);
        // The page on screen is the fourth: its centre is the screen's.
        Assert.Equal(0, H.content[3].WorldCenter.X - Velvora.Engine.Platform.Canvas.Width / 2f, 2);

        Host.Click(HelpRoot + "Back");
        Assert.False(H.IsShowing());
        Assert.False(H.Object.ActiveSelf); // closed without animation
        UIController.ShowHelp();
        Frames(1);
        // The page index survives closing, so help opens on the fourth page again.
        Assert.Equal(3, H.index);
        Host.Click(HelpRoot + "Left");
        Assert.Equal(2, H.index);
    }

    [Fact]
    public void A_one_finger_drag_moves_the_pages_stops_dead_and_snaps_to_the_nearest()
    {
        UIController.ShowHelp();
        Frames(2);
        var start = new System.Numerics.Vector2(1200, 540);
        Host.MovePointer(start);
        Host.Input.PrimaryDown = true;
        // The press needs a frame of its own at the start point before the pointer moves, or the
        // drag would have no fixed origin.
        Frames(1);
        // Twelve steps of 100 move the pointer 1200 to the left, one frame each, as a real drag
        // would.
        for (int i = 1; i <= 12; i++)
        {
            Host.MovePointer(start - new System.Numerics.Vector2(100 * i, 0));
            Frames(1);
        }
        float during = H.parentContent!.LocalPosition.X;
        Assert.True(during < -0.5f * H.width - 1000, "the strip follows the finger");
        Host.Release();
        Assert.Equal(1, H.index);
        var pager = H.Object.GetComponentInChildren<PagerView>()!;
        // No speed may be left after the release; otherwise the strip would glide on past the page
        // it snapped to.
        Assert.Equal(0, pager.Velocity);
        float x = H.parentContent.LocalPosition.X;
        // Ten more frames prove that the strip really stands still.
        Frames(10);
        Assert.Equal(x, H.parentContent.LocalPosition.X);
    }

    [Fact]
    public void The_pay_table_shows_the_numbers_of_the_configuration_the_server_sends()
    {
        // The expected numbers come from this object, while the window only sees what survives the
        // rules, the JSON text and the client's own parser.
        var cfg = GameConfig.LoadDefault();
        var rules = new GameRules(cfg, new SeededRandomSource(3));
        var ctx = new RuleContext { Now = Epoch, Country = "US" };
        var state = PlayerState.CreateNew(cfg, ctx, new SeededRandomSource(3));
        var wire = JsonSerializer.Serialize(rules.BuildClientConfig(state, ctx));
        // Must come before the window opens, so that the pages are filled from this configuration.
        LocalPlayer.UpdateConfigData(JsonInterface.ToObject<ConfigBean>(wire));

        UIController.ShowHelp();
        Frames(2);
        foreach (var (key, pays) in cfg.PayTable)
        {
            string cell = HelpRoot + "Viewport/Pages/Page1/Body/Symbol" + key + "/";
            // The pays start at three of a kind, so index 0 is for 3 symbols and index 2 for 5.
            for (int n = 3; n <= 5; n++)
                Assert.Equal(FormatUtils.FormatThousand(pays[n - 3]), Host.TextOf(cell + "Pay" + n + "/Value"));
            // The sprite name carries the key padded to two digits: key "1" gives "symbol_01".
            Assert.Equal("symbol_" + int.Parse(key, CultureInfo.InvariantCulture).ToString("00", CultureInfo.InvariantCulture), Host.SpriteOf(cell + "Icon"));
        }
        Assert.Equal(cfg.PayTable.Count, H.Table!.Lines.Count);

        string special = HelpRoot + "Viewport/Pages/Page2/Body/";
        var free = Host.TextOf(special + "Row13/Text")!;
        Assert.Contains(string.Join(" / ", cfg.FreeSpins.Awards), free);
        var dollar = Host.TextOf(special + "Row10/Text")!;
        Assert.Contains(string.Join(" / ", cfg.Dollar.Pays.Select(p => "$" + FormatUtils.FormatF2((double)p))), dollar);
        Assert.Contains(cfg.Link.MinCoins + " or more coins", Host.TextOf(HelpRoot + "Viewport/Pages/Page3/Body/Text"));

        // Every pay line, with the row it runs through lit in each column.
        for (int k = 0; k < cfg.Paylines.Count; k++)
            for (int col = 0; col < 5; col++)
            {
                // A pay line holds one digit per column, counted from 1, so '1' is row 0 and '3'
                // is row 2.
                int row = cfg.Paylines[k][col] - '1';
                var cellImg = Host.Require(HelpRoot + "Viewport/Pages/Page4/Body/Line" + (k + 1) + "/C" + col + row).GetComponent<Image>()!;
                Assert.Equal(UiKit.Gold, cellImg.Color);
            }
        // One line past the configured count must not exist, so the page draws no surplus lines.
        Assert.Null(Host.Find(HelpRoot + "Viewport/Pages/Page4/Body/Line" + (cfg.Paylines.Count + 1)));
    }

    [Fact]
    public void Without_a_pay_table_the_pages_show_no_made_up_numbers()
    {
        // An empty configuration replaces whatever the player had, so the pages have nothing to
        // take numbers from.
        LocalPlayer.UpdateConfigData(new ConfigBean());
        UIController.ShowHelp();
        Frames(2);
        Assert.Empty(H.Table!.Lines);
        Assert.Null(Host.Find(HelpRoot + "Viewport/Pages/Page1/Body/Symbol1"));
        // The row itself is still there but its text is empty, while the symbol cells on the first
        // page are not built at all.
        Assert.Equal("", Host.TextOf(HelpRoot + "Viewport/Pages/Page2/Body/Row13/Text"));
    }

    private void OpenStar()
    {
        UIController.ShowStar(true);
        Seconds(0.4f);
    }

    [Fact]
    public void Stars_select_up_to_the_last_click_and_an_unrated_submit_does_nothing()
    {
        OpenStar();
        // Nothing is chosen yet, so the submit button is grey, and the click below must neither
        // close the window nor store a rating.
        Assert.True(UIGray.IsGray(R.button));
        Host.Click(StarRoot + "Submit");
        Assert.True(R.IsShowing());
        Assert.Equal(0, LocalSettings.Instance.star);

        Host.Click(StarRoot + "Star3");
        // A lower star after a higher one reduces the rating: from three lit stars only the first
        // stays lit.
        Host.Click(StarRoot + "Star1");
        Assert.Equal(1, R.star);
        Assert.Equal(new[] { "star_on", "star_off", "star_off", "star_off", "star_off" }, R.images.Select(i => i.Sprite!.Name));
        Assert.False(UIGray.IsGray(R.button));

        // Closing records nothing; reopening starts unrated again.
        Host.Click(StarRoot + "Close");
        Seconds(0.3f);
        Assert.Equal(0, LocalSettings.Instance.star);
        OpenStar();
        // -1 stands for "not rated"; the star chosen before closing is forgotten.
        Assert.Equal(-1, R.star);
        Assert.All(R.images, i => Assert.Equal("star_off", i.Sprite!.Name));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(5, false)]
    public void A_rating_is_recorded_and_thanks_below_five_or_opens_the_store_at_five(int rating, bool thanked)
    {
        // Fixes the day, because the stored rating includes it.
        At(2026, 3, 14);
        GameDeploymentSettings.Current.StoreUrl = "https://example.test/store";
        OpenStar();
        Host.Click(StarRoot + "Star" + rating);
        Host.Click(StarRoot + "Submit");
        Assert.False(R.IsShowing());
        // Rating and day share one integer: the rating counts in hundreds of millions and the
        // day's number is added below it, so a 3 is stored as 300,000,000 plus that number.
        Assert.Equal(rating * 100_000_000 + TimeUtils.GetTodayDateInt(), LocalSettings.Instance.star);
        Assert.Contains(SdkJournal.Recent, l => l.Contains("\"Star1_click_" + rating + "\""));
        // The two outcomes exclude each other: a 3 gives the toast and opens no page, a 5 opens
        // the store page and shows no toast.
        Assert.Equal(thanked ? "Thank you for rating us." : null, Toast.LastMessage);
        Assert.Equal(thanked ? Array.Empty<string>() : new[] { "https://example.test/store" }, _opened);
    }
}
