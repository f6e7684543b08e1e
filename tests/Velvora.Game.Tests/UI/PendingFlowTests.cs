/*
 * Checks that hiding the link ad offer clears bonusHide and bgAniTime after StartBgAni and
 * BonusExit have run on a started HUD.
 */
using Link;
using Velvora.Game.Tests.Sdk;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.UI;

public class PendingFlowTests : HudFixture
{
    [Fact]
    public void Closing_the_link_ad_offer_collects_the_round_and_brings_the_bonus_panel_back()
    {
        StartHud();
        Hud.StartBgAni();
        Hud.BonusExit();
        UIController.ShowLinkAd(new LinkInfo { ad_remain = 1 });
        Hud.linkAd!.Hide();
        Assert.False(Hud.bonusHide);
        Assert.Equal(0, Hud.bgAniTime);
    }
}
