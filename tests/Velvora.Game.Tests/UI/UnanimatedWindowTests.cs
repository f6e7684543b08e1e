/*
 * Drives three HUD windows through the same cycle of opening, checking and animated closing twice,
 * because the close shrinks the content and the second opening has to bring it back to full size.
 */
using System.Numerics;
using Link;
using Velvora.Game.Player;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.UI;

/// <summary>The scene's windows that open without their pop-in, each opened and closed twice through the HUD.</summary>
public class UnanimatedWindowTests : HudFixture
{
    public static TheoryData<string> Openers => new() { "help", "linked", "id_cash" };

    [Theory]
    [MemberData(nameof(Openers))]
    public void Each_opens_whole_the_second_time_too(string which)
    {
        // The country is set before the HUD starts, and this case then expects the cash window in
        // idCash.
        if (which == "id_cash") LocalPlayer.LoginBean!.country = "ID";
        StartHud();
        Action open = which switch
        {
            "help" => UIController.ShowHelp,
            "linked" => UIController.ShowLinked,
            _ => () => UIController.ShowCash(Goods.Money),
        };
        UIBase window = which switch { "help" => Hud.help!, "linked" => Hud.linked!, _ => Hud.idCash! };
        for (int i = 0; i < 2; i++)
        {
            open();
            // One frame is far too short for a pop-in, so full scale here proves that the window
            // opened without one.
            Frames(1);
            Assert.True(window.IsShowing());
            var content = window.Object.Find("Content")!;
            Assert.True(content.ActiveInHierarchy);
            Assert.Equal(Vector2.One, content.Rect.LocalScale);
            window.Hide(true);
            Seconds(0.4f);
            Assert.False(window.Object.ActiveSelf);
        }
    }
}
