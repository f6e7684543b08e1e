using Link;
using Velvora.Game.Tests.Sdk;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.UI;

public class PendingFlowTests : HudFixture
{
    [Fact]
    public void Closing_the_free_spin_result_collects_it_on_the_server()
    {
        var http = RecordingTransport.Install();
        StartHud();
        UIController.ShowFreeSpinEnded(new FreeSpinInfo { max = 10 });
        Hud.freeSpinEnded!.Hide();
        Frames(2);
        Assert.Single(http.To(Velvora.Game.Net.SlotsService.FreeSpinEndPath));
    }
}
