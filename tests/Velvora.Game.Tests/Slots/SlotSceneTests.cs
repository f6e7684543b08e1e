/*
 * Compares the built scene with the data it was given: the first screen with the preset layouts,
 * the resting reels with the server's grid, and message fetching with its ten-second limit. The
 * grid theory plays a round through the button and then reads the cells back. One message test
 * calls the manager's pause method directly; the other flips the window's background flag under a
 * clock it controls. Both reset the last fetch time and the recorded paths first, because building
 * the scene has already fetched once.
 */
using Link;
using Velvora.Game.Core;
using Velvora.Game.Slots;

namespace Velvora.Game.Tests.Slots;

public class SlotSceneTests : SlotSceneTest
{
    [Fact]
    public void The_scene_starts_ready_with_a_preset_first_screen()
    {
        Assert.Same(Gm, GameManager.Instance);
        Assert.Equal(SpinButtonState.Ready, Spin.State);
        // Single does the checking here: it throws unless exactly one preset layout matches all 15
        // cells on the screen.
        var layout = StartLayouts.All.Single(l => Enumerable.Range(0, 3).All(r => Enumerable.Range(0, 5).All(c => (int)OnScreen(r, c) == l[r][c])));
        Assert.NotNull(layout);
    }

    [Theory]
    [MemberData(nameof(Grids))]
    public void Every_column_lands_exactly_on_the_server_grid(int[][] rows)
    {
        PlayRound(Answer(rows));
        for (int r = 0; r < 3; r++)
        {
            for (int c = 0; c < 5; c++)
            {
                var cell = Reels.GetResultSlotsItemController(r, c)!;
                Assert.Equal(rows[r][c], (int)cell.SlotsItem!.Symbol);
                Assert.True(cell.Object.ActiveInHierarchy);
                // The cell's local height and its parent's add up to the height that is compared
                // with the slot's resting place, to two decimals.
                Assert.Equal(Reels.GetSlotPosition(r, c).Y, cell.Object.Parent!.Rect.LocalPosition.Y + cell.Rect.LocalPosition.Y, 2);
                Assert.Same(Gm.spriteManager!.GetSlotsSprite((SlotsSymbol)rows[r][c]), cell.icon!.Sprite);
            }
        }
        Assert.Equal(0, PLog.ErrorCount);
    }

    [Fact]
    public void The_scene_fetches_and_acknowledges_server_messages_at_most_every_ten_seconds()
    {
        Assert.Contains(Velvora.Game.Net.SlotsService.MessageListPath, Server.Paths);
        Server.Other = path => path switch
        {
            Velvora.Game.Net.SlotsService.MessageListPath => new List<MessageBean> { new() { id = 7 }, new() { id = 9 } },
            Velvora.Game.Net.SlotsService.MessageMarkPath => new MessageMarkBean { balance = new Balance { chips = 4242 } },
            _ => null,
        };
        // Zero puts the last fetch far in the past, so the next resume may fetch again.
        Gm.lastObtainMsgTime = 0;
        Server.Paths.Clear();
        Gm.OnApplicationPause(false);
        Gm.OnApplicationPause(true);
        Gm.OnApplicationPause(false);
        // The list answer takes a frame to arrive and only then are the marks sent, so several
        // frames are needed for both round trips.
        Host.RunFrames(4);
        Assert.Single(Server.Paths, Velvora.Game.Net.SlotsService.MessageListPath);
        // One mark request goes out for each of the two listed messages, while the second resume
        // falls inside the ten seconds and asks for no new list.
        Assert.Equal(2, Server.Paths.Count(p => p == Velvora.Game.Net.SlotsService.MessageMarkPath));
        Assert.Equal(4242, Velvora.Game.Player.LocalPlayer.GetChips());
    }

    [Fact]
    public void The_windows_pause_and_resume_fetch_messages_at_most_every_ten_seconds()
    {
        long now = 2_000_000_000;
        // The clock reads the captured variable, so assigning it moves the game's time.
        GameClock.Set(() => DateTimeOffset.FromUnixTimeSeconds(now));
        Gm.lastObtainMsgTime = 0;
        Server.Paths.Clear();
        int Lists() => Server.Paths.Count(p => p == Velvora.Game.Net.SlotsService.MessageListPath);
        void Window(bool background, long at)
        {
            // The time is set before the flag, so the frames that notice the change already see
            // the new time.
            now = at;
            Host.Window.IsInBackground = background;
            Host.RunFrames(2);
        }

        Window(true, 2_000_000_000); // focus lost: a pause asks for nothing
        Assert.Equal(0, Lists());
        Window(false, 2_000_000_001); // back: the first resume fetches
        Assert.Equal(1, Lists());
        Window(true, 2_000_000_003);
        Window(false, 2_000_000_006); // 5 s after the last request
        Assert.Equal(1, Lists());
        Window(true, 2_000_000_008);
        Window(false, 2_000_000_011); // 10 s after
        Assert.Equal(2, Lists());
        Window(false, 2_000_000_030); // no change of state, no notice
        Assert.Equal(2, Lists());
        Assert.False(Host.Engine.IsApplicationPaused);
    }

    /// <summary>
    /// The plain grid only holds ids 1 to 9. The other two add 10 to 14, 23 to 27 and 29, so the
    /// landing and the sprites are checked for those as well.
    /// </summary>
    public static TheoryData<int[][]> Grids => new()
    {
        Plain,
        new[] { new[] { 12, 12, 12, 12, 12 }, new[] { 13, 11, 10, 14, 29 }, new[] { 9, 9, 9, 9, 9 } },
        new[] { new[] { 23, 1, 23, 1, 23 }, new[] { 2, 24, 2, 24, 2 }, new[] { 25, 3, 26, 3, 27 } },
    };
}
