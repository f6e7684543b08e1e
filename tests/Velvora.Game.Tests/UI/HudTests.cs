/*
 * Drives the slot scene's HUD and checks what it shows and which windows it opens. A test sets the
 * player's data in LocalPlayer, calls StartHud, then changes the store, sends a message or calls
 * the HUD directly, and runs virtual time before it looks again. Data set before StartHud tests
 * the first display, data set after it the refresh. Many waits end just before or just after the
 * moment under test, so a changed duration in the game makes them fail.
 */
using System.Numerics;
using Link;
using Tov.Messenge;
using Velvora.Engine.Platform;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.UI;

public class HudTests : HudFixture
{
    /// <summary>
    /// CheckBalances must pass as soon as the store has changed, while the texts get two seconds to
    /// roll. Assigning LocalPlayer.Balance instead of calling UpdateBalance leaves the HUD at 20.75
    /// and 54,321, so the check fails and counts one mismatch.
    /// </summary>
    [Fact]
    public void Balances_follow_the_store_and_the_check_catches_a_stale_display()
    {
        StartHud();
        Assert.Equal("12.50", Hud.moneyRoll.text!.Text);
        Assert.Equal("3,000", Hud.chipsRoll.text!.Text);
        LocalPlayer.UpdateBalance(new Balance { money = 20.75f, chips = 54321 });
        Assert.True(Hud.CheckBalances());
        Seconds(2);
        Assert.Equal("20.75", Hud.moneyRoll.text!.Text);
        Assert.Equal("54,321", Hud.chipsRoll.text!.Text);
        // A balance changed behind the HUD's back is a mismatch.
        LocalPlayer.Balance = new Balance { money = 1, chips = 1 };
        Assert.False(Hud.CheckBalances());
        Assert.Equal(1, UIController.HudMismatches);
    }

    [Fact]
    public void The_next_life_countdown_shows_below_the_maximum_and_changes_once_a_second()
    {
        SetLives(3);
        StartHud();
        Assert.Equal("3", Hud.spinCount!.Text);
        Assert.True(Active(Hud.spinTime!.Object));
        Assert.Equal("Spins+1   10:00", Hud.spinTime.Text);
        var texts = new List<string> { Hud.spinTime.Text };
        // The cd of 600 seconds starts the label at 10:00, and 180 frames are three virtual
        // seconds. Only a changed text is added, so a label that skips a second or flickers back
        // breaks the list of four.
        for (int i = 0; i < 180; i++)
        {
            Frames(1);
            if (Hud.spinTime.Text != texts[^1]) texts.Add(Hud.spinTime.Text);
        }
        Assert.Equal(new[] { "Spins+1   10:00", "Spins+1   09:59", "Spins+1   09:58", "Spins+1   09:57" }, texts);
        SetLives(5);
        Seconds(1.1f);
        Assert.Equal("5", Hud.spinCount.Text);
        Assert.False(Active(Hud.spinTime.Object));
    }

    /// <summary>
    /// A round takes over the counter as progress/max; null gives it back to the lives, which are
    /// still 5.
    /// </summary>
    [Fact]
    public void Free_spins_replace_the_lives()
    {
        StartHud();
        Hud.SetFreeSpinInfo(new FreeSpinInfo { progress = 4, max = 10 });
        Assert.Equal("4/10", Hud.spinCount!.Text);
        Assert.Equal("FREE GAMES", Hud.spinTime!.Text);
        Hud.SetFreeSpinInfo(null);
        Assert.Equal("5", Hud.spinCount.Text);
    }

    /// <summary>
    /// The rate counts hundredths of a percent, so 9999 is 99.99% and 10000 is full. A higher rate
    /// stays FULL.
    /// </summary>
    [Theory]
    [InlineData(9999, "99.99%", false)]
    [InlineData(10000, "FULL", true)]
    [InlineData(12000, "FULL", true)]
    [InlineData(0, "0.00%", false)]
    public void Bonus_progress_shows_percent_or_full_with_the_glow(int rate, string text, bool glow)
    {
        StartHud();
        Hud.SetBonusInfoPro(rate);
        Assert.Equal(text, Hud.bonusText!.Text);
        Assert.Equal(glow, Active(Hud.bonusProgre!.Object));
        Assert.Equal(glow, Hud.bonusProgre.IsPlaying);
        // Both sides are capped at 1, so a rate of 12000 passes with a fill of 1 or more.
        Assert.Equal(Math.Min(1f, rate / 10000f), Math.Min(1f, Hud.bonusPro!.FillAmount), 3);
    }

    [Fact]
    public void A_lower_bonus_rate_after_full_stops_and_hides_the_glow()
    {
        StartHud();
        Hud.SetBonusInfoPro(10000);
        Hud.SetBonusInfoPro(5000);
        Assert.Equal("50.00%", Hud.bonusText!.Text);
        Assert.False(Active(Hud.bonusProgre!.Object));
        Assert.False(Hud.bonusProgre.IsPlaying);
    }

    /// <summary>
    /// The threshold is level_up[level - 1]: level 2 needs 200, so 50 exp fill 0.25 of the bar. The
    /// star timer runs while a wheel spin remains; remain 0 sets it to 0 and puts all the stars
    /// out.
    /// </summary>
    [Fact]
    public void Wheel_shows_its_level_and_each_star_roll_lights_one_to_three_of_four()
    {
        LocalPlayer.ConfigBean = new ConfigBean { wheel = new WheelConfigBean { level_up = new List<int> { 100, 200 } } };
        LocalPlayer.WheelBean = new WheelBean { level = 2, exp = 50, remain = 1 };
        StartHud();
        Assert.Equal("LEVEL 2", Hud.wheelLevel!.Text);
        Assert.Equal(0.25f, Hud.wheelPro!.FillAmount, 3);
        Assert.True(Hud.nextWheelStarTime > 0);
        RandomTool.Source = new Random(99);
        for (int i = 0; i < 300; i++)
        {
            Hud.RollWheelStars();
            int lit = Hud.starWheel.Count(s => s.ActiveSelf);
            Assert.InRange(lit, 1, 3);
        }
        // Level 3 lies past the end of the two-entry level_up list, so this update also checks a
        // level that has no threshold.
        LocalPlayer.UpdateWheelInfo(new WheelBean { level = 3, exp = 0, remain = 0 });
        Assert.Equal("LEVEL 3", Hud.wheelLevel.Text);
        Assert.Equal(0, Hud.nextWheelStarTime);
        Assert.All(Hud.starWheel, s => Assert.False(s.ActiveSelf));
    }

    public static TheoryData<string, bool, bool> SkillOffers => new()
    {
        // country, a window open, offered automatically
        { "US", false, true },
        { "ID", false, false },
        { "US", true, false },
    };

    /// <summary>
    /// The offer counts down from 60 seconds and opens the window at 40 left. One frame and 19.5
    /// seconds leave about 40.48, shown rounded up as 41s; one second more leaves about 39.48,
    /// shown as 40s. The country ID or an open window keeps the skill window shut, but the
    /// countdown goes on.
    /// </summary>
    [Theory]
    [MemberData(nameof(SkillOffers))]
    public void The_skill_offer_opens_by_itself_only_at_its_twentieth_second(string country, bool windowOpen, bool offered)
    {
        LocalPlayer.LoginBean = new LoginBean { country = country };
        LocalPlayer.SkillInfo = new SkillInfo { skill_status = 0, daily_skill_info = new List<DailySkillInfo?> { new() { skill_id = 2, daily_left_times = 1 } } };
        // Every draw picks the second value: the 3-in-4 chance says yes.
        RandomTool.Source = new ScriptedRandom((min, max) => Math.Min(min + 1, max - 1));
        StartHud();
        if (windowOpen) UIController.ShowHelp();
        Messenger.Send(EventKeys.SkillReached);
        Frames(1);
        Assert.Equal(2, Hud.currentSkillId);
        Assert.True(Active(Hud.skillParent));
        Assert.Equal("60s", Hud.skillCount!.Text);
        Seconds(19.5f);
        Assert.False(Hud.skill!.IsShowing());
        Assert.Equal("41s", Hud.skillCount.Text);
        Seconds(1f);
        Assert.Equal(offered, Hud.skill.IsShowing());
        Assert.Equal("40s", Hud.skillCount.Text);
    }

    /// <summary>
    /// From offer to offer it takes 100 seconds, 60 shown and 40 hidden, so the checks fall at
    /// 60.5, 99.5 and 101 seconds. The country ID keeps the skill window from opening by itself
    /// meanwhile.
    /// </summary>
    [Fact]
    public void An_unanswered_skill_offer_times_out_and_the_next_comes_forty_seconds_later()
    {
        LocalPlayer.LoginBean = new LoginBean { country = "ID" };
        LocalPlayer.SkillInfo = new SkillInfo { daily_skill_info = new List<DailySkillInfo?> { new() { skill_id = 1, daily_left_times = 2 } } };
        StartHud();
        Hud.skillReached = true;
        Seconds(60.5f);
        Assert.False(Active(Hud.skillParent));
        Seconds(39f);
        Assert.False(Active(Hud.skillParent));
        Seconds(1.5f);
        Assert.True(Active(Hud.skillParent));
    }

    /// <summary>
    /// With skill_status 1 the label counts uses instead of seconds, so skillTime must not move
    /// while two seconds pass.
    /// </summary>
    [Fact]
    public void An_active_skill_shows_its_remaining_uses_and_the_clock_stands_still()
    {
        LocalPlayer.SkillInfo = new SkillInfo { skill_status = 1, skill_effect_times = 7 };
        StartHud();
        Assert.True(Hud.skillRelease);
        Assert.True(Active(Hud.skillParent));
        Assert.Equal("7", Hud.skillCount!.Text);
        float before = Hud.skillTime;
        Seconds(2);
        Assert.Equal(before, Hud.skillTime);
        // The skill ends: the next offer waits 10.0 to 14.9 s.
        LocalPlayer.UpdateSkillInfo(new SkillInfo { skill_status = 0, timestamp = long.MaxValue });
        // A negative skillTime is a wait: -10 means ten seconds until the next offer.
        Assert.InRange(Hud.skillTime, -15f, -10f);
        Assert.False(Active(Hud.skillParent));
    }

    /// <summary>
    /// Each draw returns the top of its range and misses the chance, so eleven calls open nothing
    /// and the twelfth opens the box regardless. With no boxes left, twelve calls open nothing but
    /// still bring triggerSpin back to 0.
    /// </summary>
    [Fact]
    public void The_twelfth_spin_offers_a_lucky_box_and_the_count_restarts_even_without_boxes()
    {
        // The half chance from the eighth spin never hits.
        RandomTool.Source = new ScriptedRandom((_, max) => max - 1);
        LocalPlayer.DailyLuckyBox = 1;
        StartHud();
        for (int i = 0; i < 11; i++) Hud.TryTriggerLuckyBox();
        Assert.False(Hud.luckyBox!.IsShowing());
        Hud.TryTriggerLuckyBox();
        Assert.True(Hud.luckyBox.IsShowing());
        Assert.Equal(0, Hud.triggerSpin);
        Hud.luckyBox.Hide(false);
        LocalPlayer.DailyLuckyBox = 0;
        for (int i = 0; i < 12; i++) Hud.TryTriggerLuckyBox();
        Assert.False(Hud.luckyBox.IsShowing());
        Assert.Equal(0, Hud.triggerSpin);
    }

    /// <summary>
    /// The first check allows 1 unit, because the bubble drifts as soon as frames run. After a box
    /// it returns between 2.9 and 3.1 seconds, and two seconds later it is about 12 units left of
    /// its place.
    /// </summary>
    [Fact]
    public void The_lucky_box_bubble_sits_by_region_and_returns_three_seconds_after_a_box()
    {
        LocalPlayer.DailyLuckyBox = 2;
        StartHud();
        Assert.True(Active(Hud.luckyBoxEnter));
        Assert.True(Vector2.Distance(UIController.LuckyBoxEnterOther, Hud.luckyBoxEnter!.Rect.LocalPosition) < 1);
        Hud.TryNextLuckBox();
        Assert.False(Active(Hud.luckyBoxEnter));
        Seconds(2.9f);
        Assert.False(Active(Hud.luckyBoxEnter));
        Seconds(0.2f);
        Assert.True(Active(Hud.luckyBoxEnter));
        Seconds(2f);
        Assert.InRange(Hud.luckyBoxEnter.Rect.LocalPosition.X, UIController.LuckyBoxEnterOther.X - 12.5f, UIController.LuckyBoxEnterOther.X - 11f);
    }

    public static TheoryData<int, bool, bool, bool> PigClaims => new()
    {
        // daily claims, at scene start, pig shown now, pig shown 61 s later
        { 1, false, true, true },
        { 3, false, false, true },
        { 5, false, false, false },
        { 3, true, true, true },
    };

    /// <summary>
    /// One claim leaves the pig in place, three hide it for less than 61 seconds, five hide it for
    /// good. The last row repeats three claims with init true, where nothing is hidden. While the
    /// pig is away, the help icon takes its place.
    /// </summary>
    [Theory]
    [MemberData(nameof(PigClaims))]
    public void The_piggy_bank_hides_for_a_minute_after_claims_two_to_four_and_for_good_after_the_fifth(int claims, bool init, bool now, bool later)
    {
        StartHud();
        LocalPlayer.ChipsBoxInfo = new ChipsBoxInfo { daily_times = claims, basic_reward = 10, max = 100 };
        Hud.OnClaimPig(init);
        Assert.Equal(now, Active(Hud.pigIcon!.Object));
        Assert.Equal(!now, Active(Hud.helpIcon));
        Seconds(61);
        Assert.Equal(later, Active(Hud.pigIcon.Object));
    }

    /// <summary>
    /// The bank is full when basic_reward has reached max, here 100 of 100. A blink turns pigIcon
    /// off and is over within half a second.
    /// </summary>
    [Fact]
    public void A_full_piggy_bank_glows_and_blinks_every_four_seconds()
    {
        LocalPlayer.ChipsBoxInfo = new ChipsBoxInfo { daily_times = 0, basic_reward = 100, max = 100 };
        StartHud();
        Frames(1);
        Assert.True(Active(Hud.pigAni!.Object));
        Frames(2);
        Assert.False(Hud.pigIcon!.Enabled);
        Seconds(0.5f);
        Assert.True(Hud.pigIcon.Enabled);
        Seconds(3.6f);
        // Four frames, 0.5 and 3.6 seconds make about 4.17 seconds since the start, just past one
        // four-second period.
        Assert.True(Hud.pigAniTime > 3.5f);
    }

    /// <summary>
    /// A remaining wheel spin puts the wheel first. The pig waits until the wheel is hidden and
    /// opens between 0.5 and 0.7 seconds later. LoginPop(2) returns false, as nothing follows the
    /// pig.
    /// </summary>
    [Fact]
    public void The_login_chain_opens_the_wheel_then_the_piggy_bank_after_it_closes()
    {
        LocalPlayer.WheelBean = new WheelBean { level = 1, remain = 1 };
        StartHud();
        Assert.True(Hud.LoginPop());
        Assert.True(Hud.wheel!.IsShowing());
        Hud.wheel.Hide();
        Seconds(0.5f);
        Assert.False(Hud.pig!.IsShowing());
        Seconds(0.2f);
        Assert.True(Hud.pig.IsShowing());
        Assert.False(Hud.LoginPop(2));
    }

    /// <summary>
    /// No wheel spins are set up, so step 0 passes straight on to the pig and still returns true.
    /// </summary>
    [Fact]
    public void Without_free_wheel_spins_the_login_chain_starts_with_the_piggy_bank()
    {
        StartHud();
        Assert.True(Hud.LoginPop(0));
        Assert.False(Hud.wheel!.IsShowing());
        Assert.True(Hud.pig!.IsShowing());
    }

    /// <summary>
    /// OrganicFetched is the message on which the HUD lays itself out for the new country. Level
    /// data is there from the start, so the panel is first hidden by region and not for want of
    /// data. Afterwards 50 of 100 exp read 50.00%.
    /// </summary>
    [Fact]
    public void Region_layout_swaps_the_hall_button_and_the_level_panel()
    {
        LocalPlayer.LevelInfo = new LevelInfo { level = 7, exp = 25, need = 100 };
        StartHud();
        Assert.True(Active(Hud.homeIcon));
        Assert.False(Active(Hud.level));
        Assert.False(Active(Hud.levelEnter));
        LocalPlayer.LoginBean = new LoginBean { country = "ID" };
        Messenger.Send(EventKeys.OrganicFetched);
        LocalPlayer.UpdateLevelInfo(new LevelInfo { level = 8, exp = 50, need = 100 });
        Assert.False(Active(Hud.homeIcon));
        Assert.True(Active(Hud.level));
        Assert.True(Active(Hud.levelEnter));
        Assert.True(Active(Hud.cashIcon));
        Assert.Equal("Lv.8", Hud.level!.Find("Icon/Text")!.GetComponent<Velvora.Engine.Widgets.Label>()!.Text);
        Assert.Equal("50.00%", Hud.level.Find("Text")!.GetComponent<Velvora.Engine.Widgets.Label>()!.Text);
    }

    /// <summary>
    /// UpdateTempReward takes the new total and returns the step: 1500, then 2000 gives 500. Text
    /// that doesn't parse, NaN or a life gives 0 and leaves the totals alone. AddTempReward takes
    /// the step itself and drops the fraction: 2000 plus 2000.9 gives 4000. Money counts in
    /// hundredths, so 0.125 gives 12, and 0.1 more gives 22.
    /// </summary>
    [Fact]
    public void Round_win_counters_report_the_increase_and_ignore_what_does_not_parse()
    {
        StartHud();
        Assert.Equal(1500, Hud.UpdateTempReward(Goods.Chips, "1500"));
        Assert.Equal(500, Hud.UpdateTempReward(Goods.Chips, "2000"));
        Assert.Equal(0, Hud.UpdateTempReward(Goods.Chips, "lots"));
        Assert.Equal(0, Hud.UpdateTempReward(Goods.Life, "3"));
        Assert.Equal(0.12f, Hud.UpdateTempReward(Goods.Money, "0.125"), 4);
        Assert.Equal(0, Hud.UpdateTempReward(Goods.Money, "NaN"));
        Hud.AddTempReward(Goods.Chips, 2000.9);
        Hud.AddTempReward(Goods.Money, 0.1);
        Assert.Equal(4000, Hud.tempChips.GetFinalTarget());
        Assert.Equal(22, Hud.tempMoney.GetFinalTarget());
        Hud.ResetTempReward();
        Assert.Equal("0", Hud.tempChips.text!.Text);
        Assert.Equal("0.00", Hud.tempMoney.text!.Text);
    }

    [Theory]
    [InlineData("ID", "IDCash", false)]
    [InlineData("US", "Cash", true)]
    public void Cash_opens_the_regional_window(string country, string window, bool animated)
    {
        LocalPlayer.LoginBean = new LoginBean { country = country };
        StartHud();
        Hud.OnCashClick();
        var w = country == "ID" ? Hud.idCash! : Hud.cash!;
        Assert.Equal(window, w.Object.Name);
        Assert.True(w.IsShowing());
        // The chips tab in Indonesia, the money page elsewhere.
        if (w is IDCash id) Assert.Equal(2, id.tabState);
        else Assert.Equal(Goods.Money, ((Cash)w).id);
        // The scale is read with no frame run since the click, so a window with a pop-in is still
        // away from 1, while IDCash already stands at full size.
        var content = w.Object.Find("Content")!.Rect.LocalScale;
        Assert.Equal(animated, content != Vector2.One);
    }

    /// <summary>
    /// The panel is clicked before the test sets a status, then at 9999 and at 10000. Only the last
    /// click opens the board, and by then type has gone from 2 to 1.
    /// </summary>
    [Fact]
    public void The_bonus_panel_opens_the_bonus_game_only_when_full()
    {
        LocalPlayer.BonusInfo = new BonusInfo { type = 2 };
        StartHud();
        Hud.OnBonusClicked();
        LocalPlayer.LocalStatus = new LocalStatus { status = 1, bonus_rate = 9999 };
        Hud.OnBonusClicked();
        Assert.False(Hud.bonusGame!.IsShowing());
        LocalPlayer.LocalStatus = new LocalStatus { status = 1, bonus_rate = 10000 };
        Hud.OnBonusClicked();
        Assert.True(Hud.bonusGame.IsShowing());
        Assert.Equal(1, LocalPlayer.BonusInfo.type);
    }

    /// <summary>
    /// The orb is still more than 1 unit away 0.05 seconds before its time, has arrived 0.02
    /// seconds after it, and is hidden 0.1 seconds later. Column 4 flies in half the time of column
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0.8f)]
    [InlineData(4, 0.4f)]
    public void A_bonus_orb_flies_to_the_panel_in_the_time_of_its_column(int column, float seconds)
    {
        StartHud();
        var icon = Hud.bonusIcon!.Rect.WorldPosition;
        UIController.EffectBonus(new Vector2(960, 540), column);
        var orb = Hud.effect!.Children.Single();
        Seconds(seconds - 0.05f);
        Assert.True(Vector2.Distance(orb.Rect.WorldPosition, icon) > 1);
        Seconds(0.07f);
        Assert.True(Vector2.Distance(orb.Rect.WorldPosition, icon) < 1);
        Assert.True(orb.ActiveSelf);
        Seconds(0.1f);
        Assert.False(orb.ActiveSelf);
        // Slid out, the panel takes no orbs.
        Hud.BonusExit();
        UIController.EffectBonus(new Vector2(960, 540), 0);
        Assert.False(Hud.effect.Children.Single().ActiveSelf);
    }

    /// <summary>
    /// The flash is over by the fifth second and plays again at about 15.1, which pins the period.
    /// EndBgAni has to hide it in mid-play and set bgAniTime to 0.
    /// </summary>
    [Fact]
    public void The_feature_background_flashes_at_once_and_every_fifteen_seconds_until_stopped()
    {
        StartHud();
        Hud.StartBgAni();
        Frames(1);
        Assert.True(Active(Hud.bgAni!.Object));
        Assert.Equal("GoToMinigame", Hud.bgAni.CurrentName);
        Seconds(5);
        Assert.False(Hud.bgAni.IsPlaying);
        Seconds(10.1f);
        Assert.True(Hud.bgAni.IsPlaying);
        Hud.EndBgAni();
        Assert.False(Active(Hud.bgAni.Object));
        Assert.Equal(0, Hud.bgAniTime);
    }

    /// <summary>
    /// Help was opened last, so it is on top and closes first. A key press takes a frame to act and
    /// closes one window only.
    /// </summary>
    [Fact]
    public void Escape_closes_the_top_window()
    {
        StartHud();
        UIController.ShowSettings();
        UIController.ShowHelp();
        Host.Input.PressKey(Key.Escape);
        Frames(1);
        Assert.False(Hud.help!.IsShowing());
        Assert.True(Hud.settings!.IsShowing());
        Host.Input.PressKey(Key.Escape);
        Frames(1);
        Assert.Equal(0, UIBase.GetWindowCount());
    }

    /// <summary>
    /// Each row opens one window and names the argument it must hold. The window is hidden without
    /// animation before the next row, so the count of 0 at the end shows that none was left open.
    /// </summary>
    [Fact]
    public void Every_Show_operation_opens_its_window_with_its_arguments()
    {
        StartHud();
        var fs = new FreeSpinInfo { max = 7 };
        var link = new LinkInfo();
        var bonus = new BonusInfo();
        Action<bool> more = _ => { };
        var cases = new (Action Open, UIBase? Window, object? Arg)[]
        {
            (() => UIController.ShowFreeSpin(fs), Hud.freeSpin, fs),
            (() => UIController.ShowFreeSpinEnded(fs), Hud.freeSpinEnded, fs),
            (UIController.ShowLinked, Hud.linked, null),
            (() => UIController.ShowLinkAd(link), Hud.linkAd, link),
            (() => UIController.ShowBonus(bonus), Hud.bonusGame, bonus),
            (() => UIController.ShowBonusAnother(more), Hud.bonusAnother, more),
            (UIController.ShowLifeAd, Hud.lifeAd, null),
            (UIController.ShowSettings, Hud.settings, null),
            (UIController.ShowHelp, Hud.help, null),
            (() => UIController.ShowStar(true), Hud.star, null),
            (UIController.ShowWheel, Hud.wheel, null),
            (() => UIController.ShowSkill(3), Hud.skill, 3),
            (UIController.ShowPig, Hud.pig, null),
            (Hud.OnLevelEnter, Hud.levelReward, null),
        };
        foreach (var (open, window, arg) in cases)
        {
            open();
            Assert.NotNull(window);
            Assert.True(window.IsShowing(), window.Object.Name);
            switch (window)
            {
                case PendingWindow w when arg is null: Assert.Empty(w.LastData); break;
                case PendingWindow w: Assert.Equal(arg, w.LastData.Single()); break;
                case BonusGame board: Assert.Same(arg, board.info); break;
                case BonusAnother offer: Assert.Same(arg, offer.callback); break;
                case Wheel or Linked or LifeAd or Pig or LuckyBox or LevelReward or Settings or Help or Star: break; // opened without arguments
                case LinkAd offer: Assert.Same(arg, offer.link); break;
                case Skill skill: Assert.Equal(arg, skill.skillId); break;
                case FreeSpin start: Assert.Equal("7", start.count!.Text); break;
                case FreeSpinEnded result: Assert.Same(arg, result.info); break;
                // A window type without a case fails here, so a new row can't pass without a check
                // of its arguments.
                default: Assert.Fail(window.Object.Name + " has no check of its arguments"); break;
            }
            window.Hide(false);
        }
        Assert.Equal(0, UIBase.GetWindowCount());
    }
}
