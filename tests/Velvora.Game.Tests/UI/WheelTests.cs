/*
 * Checks the lucky wheel from the tap on spin to the disc at rest, with prizes, remaining spins
 * and server answers all scripted. The constructor wires the fake server and the player data and
 * then builds the HUD; a test queues answers, opens the window, taps by path and steps frames
 * until the wheel stops running. Each play call takes the next answer from the queue, and a null
 * answer stands for a refused play. The second class runs a spin inside the slot scene to see the
 * prize fly into the HUD.
 */
using Link;
using Velvora.Engine.Scene;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Slots;
using Velvora.Game.Tests.Slots;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.UI;

/// <summary>The lucky wheel as the HUD builds it, against a scripted server that answers the wheel's play call.</summary>
public class WheelTests : HudFixture
{
    private const string Root = "Windows/Wheel/Content/";
    private readonly FakeServer _server = new();
    private readonly Queue<WheelPlayBean?> _answers = new();

    public WheelTests()
    {
        Networking.Transport = _server;
        _server.Engine = Engine;
        // An empty queue also yields null, so a test that forgets to queue an answer sees a
        // refused play; other paths get null as well.
        _server.Other = path => path == SlotsService.WheelPlayPath && _answers.Count > 0 ? _answers.Dequeue() : null;
        Engine.Scenes.Persistent.Add(new ObjectTemplate(Toast.BuildPrototype(Engine.Resources)).Instantiate());
        // The login refresh times put the end of the day 3725 s after the start, which is 01:02:05
        // on the countdown. Two level_up steps go with three levels of eight prizes.
        LocalPlayer.UpdateConfigData(new ConfigBean
        {
            life = new LifeConfig { max = 5 },
            refresh = new ConfigRefresh { login = new List<long> { Epoch - 100, Epoch + 3725 } },
            wheel = new WheelConfigBean
            {
                level_up = new List<int> { 10, 20 },
                rewards = new Dictionary<string, List<RewardInfo>> { ["1"] = Level(1), ["2"] = Level(2), ["3"] = Level(3) },
            },
        });
        SetWheel(1, remain: 3);
        StartHud();
    }

    private Wheel W => (Wheel)Hud.wheel!;

    private float Angle => W.content!.LocalRotation;

    /// <summary>Eight prizes per level, every order and text distinct: chips, money and lives in turn.</summary>
    private static List<RewardInfo> Level(int level)
    {
        var list = new List<RewardInfo>();
        for (int i = 0; i < 8; i++)
        {
            // Positions 0, 3 and 6 are chips (type 2), 1, 4 and 7 money (type 1), 2 and 5 lives
            // (type 4). At level 1 the first three are 10000 chips, 2.75 money and 12 lives, with
            // the orders 100, 101 and 102.
            int type = (i % 3) switch { 0 => 2, 1 => 1, _ => 4 };
            float amount = type switch { 2 => 1000 * (level * 10 + i), 1 => 0.25f * (level * 10 + i), _ => level * 10 + i };
            list.Add(new RewardInfo { order = (level * 100 + i).ToString(System.Globalization.CultureInfo.InvariantCulture), type = type, amount = amount });
        }
        return list;
    }

    private static void SetWheel(int level, int remain, int exp = 0)
        => LocalPlayer.UpdateWheelInfo(new WheelBean { level = level, exp = exp, remain = remain, max = 3 });

    /// <summary>
    /// The reward comes from the list of the level after the spin, at the given index, unless a
    /// prize is passed; then the index is ignored. The balance is fixed, so a test can tell that it
    /// was taken over.
    /// </summary>
    private static WheelPlayBean Play(int newLevel, int index, int remain = 2, RewardInfo? prize = null) => new()
    {
        reward = prize ?? Level(newLevel)[index],
        balance = new Balance { money = 20, chips = 5000 },
        info = new WheelBean { level = newLevel, exp = 1, remain = remain, max = 3 },
    };

    private void Open()
    {
        // The 0.4 s below outlast a 0.3 s pop-in, and the countdown test relies on less than a
        // second having passed.
        UIController.ShowWheel();
        Seconds(0.4f);
    }

    private int WheelCalls => _server.Paths.Count(p => p == SlotsService.WheelPlayPath);

    private string?[] SlotTexts() => W.childs.Select(s => s.Owner.Find("Text")!.GetComponent<Velvora.Engine.Widgets.Label>()!.Text).ToArray<string?>();

    /// <summary>The slot nearest the top pointer, by where it is drawn.</summary>
    private RectTransform TopSlot() => W.childs.OrderByDescending(s => s.WorldCenter.Y).First();

    /// <summary>Taps spin and runs until the disc rests, recording every frame's angle.</summary>
    private List<float> SpinToRest(int maxFrames = 1200)
    {
        var angles = new List<float>();
        Host.Click(Root + "Spin");
        Assert.True(W.running, "the spin did not start");
        for (int f = 0; f < maxFrames && W.running; f++)
        {
            Frames(1);
            angles.Add(Angle);
        }
        Assert.False(W.running, "the disc did not come to rest");
        return angles;
    }

    /// <summary>
    /// Nineteen cases: each of the eight stops at level 1 with an instant answer and at level 2
    /// with delays from 0 to 2.59 s, then three spins that raise the level.
    /// </summary>
    public static TheoryData<int, int, int, float> Stops()
    {
        // (level before, level after, prize index, seconds until the answer)
        var d = new TheoryData<int, int, int, float>();
        for (int i = 0; i < 8; i++)
        {
            d.Add(1, 1, i, 0);
            d.Add(2, 2, i, i * 0.37f);
        }
        d.Add(1, 2, 0, 0);
        d.Add(1, 2, 5, 2.2f);
        d.Add(2, 3, 7, 0.9f);
        return d;
    }

    [Theory]
    [MemberData(nameof(Stops))]
    public void The_disc_stops_with_the_servers_prize_under_the_pointer(int before, int after, int index, float delay)
    {
        SetWheel(before, remain: 3);
        Open();
        _server.Delay = delay;
        _answers.Enqueue(Play(after, index));
        float start = Angle;
        var angles = SpinToRest();

        // Slots are 45 degrees apart: index 0 rests at 270, index 6 at 0 and index 7 at -45.
        Assert.Equal(270f - 45f * index, Angle);
        var top = TopSlot();
        Assert.Same(W.childs[index], top);
        // Upright under the pointer, showing the new level's prize.
        Assert.Equal(0f, top.LocalRotation + Angle, 3);
        Assert.Equal(Wheel.PrizeText(Level(after)[index]), top.Owner.Find("Text")!.GetComponent<Velvora.Engine.Widgets.Label>()!.Text);
        Assert.Equal("LV " + after, Host.TextOf(Root + "Level"));
        Assert.Equal("(2/3)", Host.TextOf(Root + "Progress"));

        // Always forward (clockwise) by at most about the constant speed's step; whole turns are the same position.
        float prev = start;
        foreach (var a in angles)
        {
            // Forward travel between two frames, folded into 0 to 360 because the angle falls and
            // may jump by whole turns. From -80 to 270 the difference is -350, which folds to 10
            // degrees. A turn backwards by 5 would give 355 and fail the limit.
            float step = ((prev - a) % 360f + 360f) % 360f;
            // A tiny backward difference from rounding folds to almost 360, so it counts as
            // standing still.
            if (step > 359.99f) step = 0;
            Assert.True(step < 20f, $"the disc jumped from {prev} to {a}");
            prev = a;
        }
        Assert.InRange(W.SlowDownDegrees, 360f, 720f);
        Assert.Equal(1, Wheel.SpinsPlayed);
        Assert.False(UIGray.IsGray(W.spin));
        Assert.Equal(20f, LocalPlayer.GetMoney());
        Assert.Equal(after, LocalPlayer.GetWheelLevel());
    }

    [Theory]
    [InlineData(0f, 270f)]
    [InlineData(-1000f, 270f)]
    [InlineData(-359.9f, -45f)]
    [InlineData(359.9f, 0f)]
    [InlineData(-405f, -45f)]
    [InlineData(-90f, 180f)]
    [InlineData(12345.6f, 135f)]
    public void The_slow_down_covers_360_to_720_degrees_and_lands_on_the_target(float angle, float target)
    {
        // By the asserts below, c is the start angle moved by whole turns, and total is how far
        // the disc runs down from it to the target. From 0 to 270, c is 720 and total 450; from
        // -1000 to 270, c is 800 and total 530.
        var (c, total) = Wheel.PlanSlowDown(angle, target);
        Assert.InRange(total, 360f, 720f);
        Assert.Equal(target, c - total, 3);
        // The same position as the angle it starts from.
        float turns = (c - angle) / 360f;
        Assert.Equal(MathF.Round(turns), turns, 3);
    }

    [Fact]
    public void The_speed_up_reaches_the_constant_speed_and_lasts_until_the_answer()
    {
        Open();
        // The answer comes 4 s after the call, later than the checks up to about 3.8 s (0.6 + 1 +
        // 2.2), so the disc has to keep turning.
        _server.Delay = 4;
        _answers.Enqueue(Play(1, 3));
        Host.Click(Root + "Spin");
        Assert.Equal(Wheel.DiscPhase.SpeedUp, W.Phase);
        Seconds(0.6f);
        Assert.Equal(Wheel.DiscPhase.Constant, W.Phase);
        float a = Angle;
        Seconds(1);
        // Two full turns in a second, downwards, compared to whole degrees.
        Assert.Equal(-720f, Angle - a, 0);
        // Still turning at full speed while the server has not answered.
        Seconds(2.2f);
        Assert.Equal(Wheel.DiscPhase.Constant, W.Phase);
        Assert.True(Host.RunUntil(() => W.Phase == Wheel.DiscPhase.SlowDown, 120));
        Assert.True(Host.RunUntil(() => !W.running, 90));
        Assert.Equal(270f - 45f * 3, Angle);
    }

    [Fact]
    public void The_window_cannot_be_closed_while_the_disc_turns()
    {
        Open();
        _answers.Enqueue(Play(1, 2));
        Host.Click(Root + "Spin");
        Host.Click(Root + "Close");
        // True although the wheel stays open: the call found a window on top, and the wheel
        // refused to close.
        Assert.True(UIBase.CloseTopWindow());
        Seconds(0.5f);
        Assert.True(W.IsShowing());
        Assert.Equal(1, UIBase.GetWindowCount());
        Assert.True(UIGray.IsGray(W.spin));
        Assert.True(Host.RunUntil(() => !W.running, 600));
        Host.Click(Root + "Close");
        Assert.False(W.IsShowing());
    }

    [Fact]
    public void Without_spins_left_the_player_is_told_and_the_label_counts_down_to_the_day_end()
    {
        SetWheel(1, remain: 0);
        Open();
        Host.Click(Root + "Spin");
        Assert.False(W.running);
        Assert.Equal(0, WheelCalls);
        Assert.Equal(Localization.GetString("no_more_chance"), Toast.Instance!.Text);
        Assert.True(Toast.Instance.Visible);
        // The day ends 3725 s after the start; the window opened ~0.4 s in.
        Assert.Equal("01:02:04", Host.TextOf(Root + "Progress"));
        Seconds(1);
        Assert.Equal("01:02:03", Host.TextOf(Root + "Progress"));
    }

    [Fact]
    public void The_last_spin_of_the_day_turns_the_label_into_the_countdown()
    {
        Open();
        _answers.Enqueue(Play(1, 4, remain: 0));
        SpinToRest();
        // The length of the spin decides the exact second, so the pattern takes 01:01 or 01:02
        // with any seconds.
        Assert.Matches(@"^01:0[12]:\d\d$", Host.TextOf(Root + "Progress"));
        Assert.True(W.leftTime > 3600);
    }

    [Fact]
    public void A_refused_play_brings_the_disc_back_to_rest_and_the_wheel_stays_usable()
    {
        Open();
        float start = Angle;
        _answers.Enqueue(null);
        SpinToRest();
        Assert.Equal(start, Angle);
        Assert.Equal(0, Wheel.SpinsPlayed);
        Assert.False(UIGray.IsGray(W.spin));
        Assert.Equal(Localization.GetString("server_error"), Toast.Instance!.Text);
        Assert.Equal(3, LocalPlayer.GetWheelRemain());

        _answers.Enqueue(Play(1, 6));
        SpinToRest();
        Assert.Equal(0f, Angle);
        Assert.Equal(1, Wheel.SpinsPlayed);
        // The refused call counts too, so two calls stand against one spin played.
        Assert.Equal(2, WheelCalls);
        Host.Click(Root + "Close");
        Assert.False(W.IsShowing());
    }

    [Fact]
    public void A_prize_that_is_not_on_the_disc_stops_the_search_after_five_seconds()
    {
        Open();
        // Level 1 has the orders 100 to 107, so 999 matches no slot.
        _answers.Enqueue(Play(1, 0, prize: new RewardInfo { order = "999", type = 2, amount = 5 }));
        Host.Click(Root + "Spin");
        Seconds(6.5f);
        Assert.True(W.running);
        Assert.Equal(Wheel.DiscPhase.Constant, W.Phase);
        // The disc must still come to rest, within 120 frames, and the spin counts as played, so
        // the window can be closed again.
        Assert.True(Host.RunUntil(() => !W.running, 120));
        Assert.Equal(1, Wheel.SpinsPlayed);
        Host.Click(Root + "Close");
        Assert.False(W.IsShowing());
    }

    [Fact]
    public void The_preview_shows_the_next_level_for_five_seconds_and_a_second_press_changes_nothing()
    {
        Open();
        var current = SlotTexts();
        Host.Click(Root + "Next");
        Assert.Equal(Level(2).Select(Wheel.PrizeText), SlotTexts());
        Seconds(1.5f);
        float left = W.nextTime;
        Host.Click(Root + "Next");
        // A click runs two frames, so only those are gone; a restarted preview would stand near 5
        // again.
        Assert.Equal(left - 2 * Step, W.nextTime, 3);
        // 1.5 and 3.3 s plus the frames of the clicks stay short of 5 s; the next 0.2 s cross it,
        // and the time left stops at 0 rather than below.
        Seconds(3.3f);
        Assert.Equal(Level(2).Select(Wheel.PrizeText), SlotTexts());
        Seconds(0.2f);
        Assert.Equal(0, W.nextTime);
        Assert.Equal(current, SlotTexts());
        Assert.Equal("LV 1", Host.TextOf(Root + "Level"));
    }

    [Fact]
    public void The_preview_shows_the_seconds_five_to_one_in_turn()
    {
        Open();
        // Called directly, because a click would run frames and the first caption has to be read
        // before any.
        W.NextLevel();
        var captions = new List<string?> { Host.TextOf(Root + "Level") };
        for (int f = 0; f < 320; f++)
        {
            Frames(1);
            var t = Host.TextOf(Root + "Level");
            if (captions[^1] != t) captions.Add(t);
        }
        Assert.Equal(new[] { "LV 1", "5", "4", "3", "2", "1", "LV 1" }, captions);
    }

    [Fact]
    public void The_preview_cannot_start_during_a_spin_and_a_spin_ends_it()
    {
        Open();
        var current = SlotTexts();
        W.NextLevel();
        Seconds(0.5f);
        _answers.Enqueue(Play(1, 1));
        Host.Click(Root + "Spin");
        // Starting the spin ends the preview at once and puts the current level's prizes back; the
        // tap on Next further down is then ignored because the disc turns.
        Assert.Equal(0, W.nextTime);
        Assert.Equal(current, SlotTexts());
        Assert.Equal("LV 1", Host.TextOf(Root + "Level"));
        Host.Click(Root + "Next");
        Assert.Equal(0, W.nextTime);
        Assert.Equal(current, SlotTexts());
    }

    [Fact]
    public void The_next_level_button_shows_only_below_the_last_level()
    {
        Open();
        Assert.True(Active(Host.Find(Root + "Next")));
        // The wheel is closed before the level changes, so the second opening has to pick up level
        // 3, the last one.
        W.Hide(false);
        SetWheel(3, remain: 3);
        Open();
        Assert.False(Active(Host.Find(Root + "Next")));
        Assert.Equal("LV 3", Host.TextOf(Root + "Level"));
        Assert.Equal(Level(3).Select(Wheel.PrizeText), SlotTexts());
    }

    [Fact]
    public void Without_prizes_for_the_level_the_spin_button_does_nothing_and_the_slots_stay()
    {
        Open();
        var shown = SlotTexts();
        // Seven prizes cannot fill eight slots, so the update is refused as a whole and no slot
        // changes.
        LocalPlayer.ConfigBean!.wheel!.rewards!["1"] = Level(1).Take(7).ToList();
        Assert.False(W.UpdateSlots());
        Assert.Equal(shown, SlotTexts());
        // With no list for the level at all, the spin ends before the server is called.
        LocalPlayer.ConfigBean.wheel.rewards.Remove("1");
        Host.Click(Root + "Spin");
        Assert.False(W.running);
        Assert.Equal(0, WheelCalls);
    }

    [Theory]
    [InlineData(1, 0.5f, false, "0.5")]
    [InlineData(1, 0.5f, true, "0,5")]
    [InlineData(1, 1.256f, false, "1.26")]
    [InlineData(1, 3f, false, "3")]
    [InlineData(2, 25000f, false, "25K")]
    [InlineData(2, 1500000f, false, "1.5M")]
    [InlineData(4, 3f, false, "3")]
    public void Slot_texts_follow_the_prize_kind(int type, float amount, bool indonesian, string expected)
    {
        if (indonesian) Localization.SetLanguageCode(LanguageCode.ID);
        // Money keeps up to two decimals with the language's separator, 1.256 giving 1.26; chips
        // are shortened, 1500000 giving 1.5M.
        Assert.Equal(expected, Wheel.PrizeText(new RewardInfo { order = "1", type = type, amount = amount }));
    }

    [Fact]
    public void Slots_show_the_sprite_of_their_prize_kind()
    {
        Open();
        string?[] sprites = W.childs.Select(s => s.Owner.Find("Image")!.GetComponent<Velvora.Engine.Widgets.Image>()!.Sprite?.Name).ToArray();
        Assert.Equal(new[] { "icon_chips", "icon_money", "icon_life", "icon_chips", "icon_money", "icon_life", "icon_chips", "icon_money" }, sprites);
    }
}

/// <summary>The wheel in the slot scene, where its prizes fly into the HUD.</summary>
public class WheelInSlotSceneTests : SlotSceneTest
{
    [Theory]
    [InlineData(1, 0.5f, "Animators/Money")]
    [InlineData(2, 2000f, "Animators/Chips")]
    public void A_money_or_chips_prize_flies_when_the_disc_stops(int type, float amount, string animator)
    {
        // All eight prizes are of one kind, with amounts 1 to 8 times the base, so index 3 pays
        // four times it: 0.5 gives 2.00 and 2000 gives 8,000.
        LocalPlayer.UpdateConfigData(new ConfigBean
        {
            life = new LifeConfig { max = 30 },
            wheel = new WheelConfigBean
            {
                level_up = new List<int> { 10 },
                rewards = new Dictionary<string, List<RewardInfo>>
                {
                    ["1"] = Enumerable.Range(0, 8).Select(i => new RewardInfo { order = "o" + i, type = type, amount = amount * (i + 1) }).ToList(),
                },
            },
        });
        LocalPlayer.UpdateWheelInfo(new WheelBean { level = 1, remain = 1, max = 1 });
        Server.Other = path => path == SlotsService.WheelPlayPath
            ? new WheelPlayBean { reward = new RewardInfo { order = "o3", type = type, amount = amount * 4 }, info = new WheelBean { level = 1, remain = 0, max = 1 } }
            : null;
        UIController.ShowWheel();
        Host.RunSeconds(0.4f);
        var wheel = (Wheel)Gm.uIController!.wheel!;
        wheel.Spin();
        Assert.True(Host.RunUntil(() => !wheel.running, 600));
        Assert.Equal(Wheel.StopAngle(3), wheel.content!.LocalRotation);
        Assert.True(Host.IsActive(animator));
        // chips count up to the prize
        if (type != 1) Host.RunSeconds(0.7f);
        Assert.Contains(type == 1 ? "2.00" : "8,000", Host.TextOf(animator + "/Count"));
    }
}
