/*
 * Runs spins in the test slot scene and checks what the reel cells show: blur, icon animations,
 * hidden cells and win effects. A test queues an answer on the fake server, taps Spin, advances
 * Host by seconds or until a condition holds, and then reads the cells through Reels. Server.Delay
 * holds the answer back, so that a test can look at the reels while they still turn. Symbol
 * records and effect objects are pooled, so some tests also follow them back to their pool.
 */
using Link;
using Velvora.Engine.Platform;
using Velvora.Game.Core;
using Velvora.Game.Presentation;
using Velvora.Game.Slots;

namespace Velvora.Game.Tests.Slots;

public class SymbolViewTests : SlotSceneTest
{
    /// <summary>
    /// Row first, then column, both from 0 within the visible window of three by five.
    /// </summary>
    private LinkSlotsItemController Cell(int r, int c) => Reels.GetResultSlotsItemController(r, c)!;

    [Fact]
    public void A_cell_refreshed_with_the_record_it_shows_keeps_it_out_of_the_pool()
    {
        var cell = Cell(1, 1);
        var record = LinkSlotsItemPool.Dequeue(SlotsSymbol.NORMAL3);
        cell.OnSlotsItemRefresh(cell.SlotsItem, record, true);
        int idle = LinkSlotsItemPool.IdleCount;
        // The same record is both the old and the new one. Returning it to the pool would let
        // another cell take it while this one still shows it, so the idle count must not move.
        cell.OnSlotsItemRefresh(record, record, true);
        Assert.Equal(idle, LinkSlotsItemPool.IdleCount);
        cell.OnSlotsItemRefresh(record, LinkSlotsItemPool.Dequeue(SlotsSymbol.NORMAL4), true);
        // Dequeue takes one idle record if there is one, and the refresh hands the old record
        // back. Starting from 3 idle the count ends at 3; starting from 0 a new record is made and
        // the count ends at 1.
        Assert.Equal(idle + 1 - (idle > 0 ? 1 : 0), LinkSlotsItemPool.IdleCount);
    }

    [Fact]
    public void Fillers_scroll_blurred_and_results_land_sharp()
    {
        // The answer takes longer than the 0.4 s run below, so the reels are still scrolling
        // fillers when they are examined.
        Server.Delay = 0.6f;
        Server.Queue(Answer(Plain));
        Spin.Tap();
        Host.RunSeconds(0.4f);
        // Fillers carry recyclable records; the old results still scrolling away do not.
        var fillers = Reels.AllCells().Where(c => c.Object.ActiveInHierarchy && c.SlotsItem!.Recycle).ToList();
        Assert.NotEmpty(fillers);
        Assert.All(fillers, c => Assert.True(c.Blurred));
        Assert.Contains(fillers, c => c.icon!.Sprite!.Name.EndsWith("_blur", StringComparison.Ordinal));
        Assert.True(Host.RunUntil(() => !Spin.running, 1200));
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 5; c++)
            {
                // Blur can show in the flag, in the material or in the sprite's name, so a landed
                // cell is checked for all three.
                Assert.False(Cell(r, c).Blurred);
                Assert.Equal(MaterialKind.None, Cell(r, c).icon!.Material);
                Assert.DoesNotContain("_blur", Cell(r, c).icon!.Sprite!.Name);
            }
    }

    [Fact]
    public void On_slow_devices_nothing_is_blurred_and_special_symbols_stay_still()
    {
        // The rating has to be set before the spin, because blur and icon animations are decided
        // while it runs.
        DeviceUtils.SetPerformance(5);
        // The grid holds each of the special symbols 10 to 13 once, so an icon animation started
        // for one of them would be noticed.
        int[][] rows = { new[] { 12, 2, 3, 4, 5 }, new[] { 6, 11, 8, 9, 1 }, new[] { 2, 3, 10, 5, 13 } };
        Server.Delay = 0.6f;
        Server.Queue(Answer(rows));
        Spin.Tap();
        Host.RunSeconds(0.4f);
        Assert.All(Reels.AllCells(), c => Assert.False(c.Blurred));
        Assert.True(Host.RunUntil(() => !Spin.running, 1200));
        Assert.All(Reels.AllCells(), c => Assert.Null(c.iconEffect));
        // No pool exists under an icon name, so no animation was taken and given back in the
        // meantime either.
        Assert.Equal(0, Gm.gamePoolManager!.pools.Keys.Count(k => k.StartsWith("icon_", StringComparison.Ordinal)));
        Assert.True(Cell(0, 0).icon!.Object.ActiveSelf);
    }

    [Fact]
    public void Special_symbols_start_their_icon_animation_when_their_column_stops()
    {
        // A wild (12) lands in the first column and a free spin symbol (13) in the last, the first
        // and last columns to be checked.
        int[][] rows = { new[] { 12, 2, 3, 4, 5 }, new[] { 6, 7, 8, 9, 1 }, new[] { 2, 3, 4, 5, 13 } };
        Server.Queue(Answer(rows));
        Spin.Tap();
        Assert.True(Host.RunUntil(() => Spin.serverReturned && !Reels.IsColumnRunning(0), 1200));
        var wild = Cell(0, 0);
        Assert.IsType<WildIconEffect>(wild.iconEffect);
        // The animation takes the place of the sprite, which is switched off so that the two are
        // not drawn over each other.
        Assert.False(wild.icon!.Object.ActiveSelf);
        Assert.Equal("open", wild.iconEffect!.current);
        // Long enough for the opening animation to give way to the idle one.
        Host.RunSeconds(0.7f);
        Assert.Equal("idle2", wild.iconEffect.current);
        Assert.True(Host.RunUntil(() => !Spin.running, 1200));
        Assert.IsType<FreeSpinIconEffect>(Cell(2, 4).iconEffect);
        Assert.Equal("icon_WILD", wild.iconEffect.Object.Name);
        // The next spin hands the animation back and shows the sprite again.
        var animation = wild.iconEffect.Object;
        Server.Delay = 0.5f;
        Server.Queue(Answer(Plain));
        Spin.Tap();
        Host.RunSeconds(0.1f);
        Assert.Null(wild.iconEffect);
        Assert.True(wild.icon.Object.ActiveSelf);
        // Handed back means parented to the pool's object and switched off.
        Assert.Same(Gm.gamePoolManager!.Object, animation.Parent);
        Assert.False(animation.ActiveSelf);
    }

    [Fact]
    public void Cells_outside_the_window_are_hidden_when_their_column_stops_and_shown_at_the_next_start()
    {
        PlayRound(Answer(Plain));
        // The list is made before the next spin, so the same cells are checked again once the
        // reels start.
        var hidden = Reels.AllCells().Where(c => !c.Object.ActiveSelf).ToList();
        Assert.NotEmpty(hidden);
        Assert.All(hidden, c => Assert.False(c.Target));
        // Three rows of five columns are what remains visible.
        Assert.Equal(15, Reels.AllCells().Count(c => c.Object.ActiveSelf));
        Server.Delay = 0.5f;
        Server.Queue(Answer(Plain));
        Spin.Tap();
        Host.RunSeconds(0.1f);
        Assert.All(hidden, c => Assert.True(c.Object.ActiveSelf));
    }

    [Fact]
    public void The_linking_animation_is_added_to_an_overlay_once()
    {
        var overlay = Reels.NewSlotsItemController();
        overlay.Object.SetParent(Gm.linkController!.Object);
        overlay.OnLinking();
        overlay.OnLinking();
        Assert.Single(overlay.Object.Children, c => c.Name == LinkSlotsItemController.LinkingName);
    }

    [Fact]
    public void Indonesian_changes_the_free_spin_picture_and_its_icon_animation()
    {
        var sm = Gm.spriteManager!;
        var effects = Gm.effectManager!;
        Assert.Equal("symbol_13", sm.GetSlotsSprite(SlotsSymbol.FREESPINS)!.Name);
        // The template is read under the default language first; the language change has to
        // replace it without the effect manager being built again.
        var before = effects.GetEffect(SlotsSymbol.FREESPINS).iconTemplate;
        Localization.SetLanguageCode(LanguageCode.ID);
        Assert.Equal("symbol_13_id", sm.GetSlotsSprite(SlotsSymbol.FREESPINS)!.Name);
        Assert.Equal("symbol_12", sm.GetSlotsSprite(SlotsSymbol.WILD)!.Name);
        var after = effects.GetEffect(SlotsSymbol.FREESPINS).iconTemplate;
        Assert.NotSame(before, after);
        Localization.SetLanguageCode(LanguageCode.DEFAULT);
    }

    [Fact]
    public void Winning_cells_get_stars_a_sweep_and_the_plate_which_a_clear_hands_back()
    {
        // Line digits count rows from 1, so "22222" is the row with index 1 and Cell(1, 0) is its
        // first winning cell.
        PlayRound(Answer(Plain, hits: new() { new HitBean { line = "22222", length = 5 } }));
        Host.Frame();
        var cell = Cell(1, 0);
        Assert.NotNull(cell.leaks);
        Assert.Equal(6, cell.leaks!.Count);
        Assert.True(cell.bg!.Object.ActiveSelf);
        Assert.Equal("win_plate", cell.bg.Sprite!.Name);
        cell.OnClearEffect();
        Assert.Empty(cell.leaks);
        Assert.False(cell.bg.Object.ActiveSelf);
        // A lower bound, since the star pool is shared by the cells.
        Assert.True(Gm.gamePoolManager!.IdleCount(GamePoolManager.Star) >= 5);
    }
}
