using CsCheck;
using Velvora.Game.Core;
using Velvora.Game.Slots;

namespace Velvora.Game.Tests.Slots;

/// <summary>Any grid the server sends lands exactly: the right symbol, shown, at its row and with its own art, in every cell.</summary>
public class ReelLandingPropertyTests : SlotSceneTest
{
    // Every symbol the server may send, plain ones more often as on real reels.
    private static readonly Gen<int> Symbol = Gen.Frequency((3, Gen.Int[1, 9]), (1, Gen.Int[10, 13]), (1, Gen.Int[14, 29]));

    private static readonly Gen<int[][]> Grid = Symbol.Array[5].Array[3];

    [Fact]
    public void Any_server_grid_lands_exactly_on_screen()
    {
        var rounds = 0;
        Grid.Sample(rows =>
        {
            PlayRound(Answer(rows));
            rounds++;
            for (int r = 0; r < 3; r++)
            {
                for (int c = 0; c < 5; c++)
                {
                    var cell = Reels.GetResultSlotsItemController(r, c)!;
                    Assert.Equal(rows[r][c], (int)cell.SlotsItem!.Symbol);
                    Assert.True(cell.Object.ActiveInHierarchy, $"cell {r},{c} hidden");
                    Assert.Equal(Reels.GetSlotPosition(r, c).Y, cell.Object.Parent!.Rect.LocalPosition.Y + cell.Rect.LocalPosition.Y, 2);
                    Assert.Same(Gm.spriteManager!.GetSlotsSprite((SlotsSymbol)rows[r][c]), cell.icon!.Sprite);
                }
            }
            Assert.Equal(0, PLog.ErrorCount);
        }, iter: 25, threads: 1, print: rows => string.Join(" / ", rows.Select(row => string.Join(",", row))));
        Assert.Equal(25, rounds);
    }
}
