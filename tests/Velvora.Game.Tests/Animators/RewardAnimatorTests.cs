/*
 * Exercises the reward pop-ups against a headless engine: chips, money, the free spin celebration
 * and the combined chips and money window. The constructor builds the HUD, the animators and the
 * windows in one scene, so each test starts with its own set. A test triggers one animation,
 * checks what is set at once (size, sound, text, scale), then moves time forward with Seconds and
 * checks the end state. Sounds are read back from the host's list of played clips, and vibrations
 * are counted through a replaced static delegate.
 */
using System.Numerics;
using Link;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Sdk;
using Velvora.Game.Slots;
using Velvora.Game.Tests.UI;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.Animators;

public class RewardAnimatorTests : EngineTest
{
    private AnimatorManager _animators = null!;
    private UIController _hud = null!;
    private int _vibrations;

    /// <summary>
    /// The HUD comes first inside the callback because BuildWindows takes it as an argument. The
    /// vibration delegate is static, so it is swapped for a counter here and cleared again in
    /// Dispose.
    /// </summary>
    public RewardAnimatorTests()
    {
        AudioManager.Create(Host.Audio, Engine.Resources.Clip);
        Utils.Vibrate = (_, _) => _vibrations++;
        Load((scene, engine) =>
        {
            _hud = HudBuilder.BuildHud(scene, engine);
            _animators = AnimatorsBuilder.Build(scene, engine);
            HudBuilder.BuildWindows(scene, engine, _hud);
        });
        Frames(1);
    }

    public override void Dispose()
    {
        Utils.Vibrate = null;
        base.Dispose();
    }

    /// <summary>
    /// The rows sit on both sides of each limit. A half below a limit already counts as the larger
    /// size: 11999 is Normal but 11999.5 is Big, and 49999 is Super but 49999.5 is Mega. Only the
    /// Mega rows expect a vibration.
    /// </summary>
    public static TheoryData<double, WinSize, string, bool> Wins => new()
    {
        { 11999, WinSize.Normal, "token", false },
        { 11999.5, WinSize.Big, "bigwin", false },
        { 12000, WinSize.Big, "bigwin", false },
        { 12000.5, WinSize.Big, "bigwin", false },
        { 29999, WinSize.Big, "bigwin", false },
        { 30000, WinSize.Super, "superwin", false },
        { 49999, WinSize.Super, "superwin", false },
        { 49999.5, WinSize.Mega, "megawin", true },
        { 50000, WinSize.Mega, "megawin", true },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void Chips_wins_pick_their_burst_sound_and_vibration_by_amount(double amount, WinSize size, string sound, bool vibrates)
    {
        LocalSettings.Instance.vibration = true;
        _animators.ShowChips(amount);
        var chips = _animators.chips!;
        Assert.Equal(size, chips.LastSize);
        // The last entry is the newest sound, so clips played earlier do not matter.
        Assert.Equal(sound, Host.Audio.Played[^1]);
        Assert.Equal(vibrates ? 1 : 0, _vibrations);
        var bursts = new (WinSize Size, Velvora.Engine.Rendering.ParticleEmitter? Fx)[]
        {
            (WinSize.Normal, chips.system), (WinSize.Big, chips.bigWin), (WinSize.Super, chips.superWin), (WinSize.Mega, chips.megaWin),
        };
        // Exactly one burst may be active: the loop also requires the three other emitters to be
        // off, which catches a burst that is started next to the right one.
        foreach (var (s, fx) in bursts) Assert.Equal(s == size, fx!.Object.ActiveSelf);
        // the counter counts up to the rounded amount
        Assert.Equal(WinSizes.Round(amount), chips.Target);
        Seconds(3.5f);
        Assert.Equal(FormatThousand(WinSizes.Round(amount)), chips.count!.Text);
    }

    private static string FormatThousand(long n) => Velvora.Game.Core.FormatUtils.FormatThousand(n);

    [Fact]
    public void No_vibration_when_the_player_switched_it_off()
    {
        // The table above shows 50000 as a vibrating win, so 80000 would vibrate too; the zero
        // count can only come from the setting.
        LocalSettings.Instance.vibration = false;
        _animators.ShowChips(80000);
        Assert.Equal(0, _vibrations);
    }

    [Fact]
    public void The_chips_counter_pops_holds_and_flies_to_the_win_counter_in_about_two_seconds()
    {
        var chips = _animators.chips!;
        _animators.ShowChips(5000);
        var label = chips.count!.Rect;
        // The label starts at eight times its size within the call itself. The checks that follow
        // are cumulative: full size at 0.35 s, still visible at 1.85 s, and hidden at 2.2 s with
        // the label shrunk to a quarter at its target.
        Assert.Equal(8, label.LocalScale.X);
        Seconds(0.35f);
        Assert.Equal(1, label.LocalScale.X, 2);
        Seconds(1.5f);
        Assert.True(chips.Object.ActiveSelf);
        Seconds(0.35f);
        Assert.False(chips.Object.ActiveSelf);
        Assert.False(chips.system!.Object.ActiveSelf);
        Assert.True(Vector2.Distance(AnimatorsBuilder.ChipsFlyTo, label.LocalPosition) < 0.01f);
        Assert.Equal(0.25f, label.LocalScale.X, 3);
    }

    [Fact]
    public void The_money_counter_shows_a_dollar_amount_and_flies_away_with_the_cash_sound()
    {
        var money = _animators.money!;
        _animators.ShowMoney(3.456);
        // The amount is rounded to two decimals, 3.456 to 3.46, and is complete at once. The scale
        // starts at 0 here, where the chips label starts at 8.
        Assert.Equal("+$3.46", money.count!.Text);
        Assert.Equal("cash", Host.Audio.Played[^1]);
        Assert.Equal(0, money.count.Rect.LocalScale.X);
        Seconds(2.2f);
        Assert.False(money.Object.ActiveSelf);
        Assert.Equal(0.15f, money.count.Rect.LocalScale.X, 3);
    }

    [Fact]
    public void The_free_spin_celebration_opens_the_result_window_after_four_seconds()
    {
        var info = new FreeSpinInfo { max = 10 };
        _animators.ShowFreeSpinEnded(info);
        Assert.Equal("freespinwin", Host.Audio.Played[^1]);
        // The two waits bracket the delay: closed at 3.9 s, open at 4.1 s. The window must also
        // receive the same info object, not an equal one.
        Seconds(3.9f);
        Assert.False(_hud.freeSpinEnded!.IsShowing());
        Seconds(0.2f);
        Assert.True(_hud.freeSpinEnded.IsShowing());
        Assert.Same(info, ((FreeSpinEnded)_hud.freeSpinEnded).info);
        Assert.False(_animators.freeSpin!.Object.ActiveSelf);
    }

    /// <summary>
    /// The window wants a long first and a float second. An int with a double reads as zero for
    /// both, and so does a lone long, since the money entry is missing: 5L does not show as 5.
    /// </summary>
    public static TheoryData<object?[], string, string> ChipsMoney => new()
    {
        { new object?[] { 123456L, 7.5f }, "123,456", "+$7.50" },
        { new object?[] { 123456, 7.5 }, "0", "+$0.00" },
        { new object?[] { 5L }, "0", "+$0.00" },
    };

    [Theory]
    [MemberData(nameof(ChipsMoney))]
    public void The_combined_pop_up_reads_chips_and_money_and_counts_mistyped_ones_as_zero(object?[] data, string chips, string money)
    {
        var w = _animators.chipsMoney!;
        w.Show(true, data);
        Assert.Equal(chips, w.chips!.Text);
        Assert.Equal(money, w.money!.Text);
        Assert.Equal(1, UIBase.GetWindowCount());
        w.Collect();
        Seconds(0.3f);
        Assert.False(w.Object.ActiveSelf);
    }
}
