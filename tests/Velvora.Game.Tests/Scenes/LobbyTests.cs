using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Scenes;
using Velvora.Game.Sdk;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.Scenes;

public class LobbyTests : GameStateTest
{
    [Fact]
    public void Hall_taps_report_or_close()
    {
        var host = new FakeHost();
        GameStartup.Start(host, GameDeploymentSettings.Current, Prefs);
        Toast.Create();
        LocalPlayer.UpdateBalance(new Link.Balance { money = 2.5f, chips = 900 });
        var lobby = new Lobby();
        lobby.Start();
        Assert.Equal((2.5f, 900L), (lobby.MoneyShown, lobby.ChipsShown));

        lobby.OnOther(3);
        Assert.Equal("coming soon.", Toast.Instance!.Text);
        Assert.Contains(SdkJournal.Recent, l => l.Contains("Hall_click_3"));

        for (int i = 0; i < 400; i++) lobby.Update(1f / 60, 1f / 60);
        Assert.True(lobby.Breathing);
        Assert.InRange(lobby.FigureScale, 0.9f, 1f);
        lobby.OnZeus();
        Assert.Contains("-" + Lobby.SceneName, host.Loaded);
    }

    [Fact]
    public void Localized_sprites_are_looked_up_by_language_folder()
    {
        var asked = new List<string>();
        Localization.SpriteResourceLoader = p => { asked.Add(p); return p.EndsWith("ID/FreeSpin/x2") ? "id-x2" : null; };
        Localization.SetLanguageCode(LanguageCode.ID);
        Assert.Equal("id-x2", Localization.GetSprite<string>("x2", s => s, "FreeSpin/{0}"));
        Assert.Equal("keep", Localization.GetSprite<string>("keep", s => s));
        Assert.Equal(new[] { "Localize/Images/ID/FreeSpin/x2", "Localize/Images/ID/keep" }, asked);
        Localization.SpriteResourceLoader = _ => null;
    }
}
