/*
 * Loads the hall additively over a small base scene and drives it by clicks, the Escape key and
 * elapsed time. The constructor prepares the state the tests share: registered scenes, a toast in
 * the persistent scene and a known balance. Results are read from the canvas texts, the toast, the
 * SDK journal and the list of loaded scenes.
 */
using System.Numerics;
using Velvora.Engine.Scene;
using Velvora.Engine.SceneManagement;
using Velvora.Game.Player;
using Velvora.Game.Scenes;
using Velvora.Game.Sdk;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.Scenes;

/// <summary>The hall laid over a scene, with a toast to answer taps.</summary>
public class LobbyTests : HeadlessGameTest
{
    public LobbyTests()
    {
        Engine.Scenes.Register("Base", (s, _) => s.CreateObject("Machine"));
        GameStartup.RegisterScenes(Engine);
        Engine.Scenes.Persistent.Add(new ObjectTemplate(Toast.BuildPrototype(Engine.Resources)).Instantiate());
        Engine.Scenes.Load("Base");
        // Set before the hall loads, so its first display already has these amounts to show.
        LocalPlayer.UpdateBalance(new Link.Balance { money = 2.5f, chips = 12345 });
        Engine.Scenes.Load(Lobby.SceneName, LoadSceneMode.Additive);
        Frames(2);
    }

    [Fact]
    public void The_hall_shows_the_balances_at_once()
    {
        Assert.Equal("2.50", Host.TextOf("Canvas/Money/Value"));
        Assert.Equal("12,345", Host.TextOf("Canvas/Chips/Value"));
        Assert.Equal("symbol_09", Host.SpriteOf("Canvas/Zeus"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Other_entries_are_reported_and_coming_soon(int order)
    {
        Host.Click("Canvas/Entry" + order);
        Assert.Equal("Coming soon.", Toast.Instance!.Text);
        Assert.True(Toast.Instance.Visible);
        Assert.Contains(SdkJournal.Recent, l => l.Contains("Hall_click_" + order));
        // The hall must stay open after such a tap; in these tests only the figure and Escape
        // close it.
        Assert.NotNull(Engine.Scenes.GetLoaded(Lobby.SceneName));
    }

    [Fact]
    public void The_figure_breathes_after_five_seconds_and_a_tap_on_it_closes_the_hall()
    {
        var zeus = Host.Require("Canvas/Zeus");
        // The two frames run by the constructor also count towards the five seconds, so this wait
        // stops slightly short of them.
        Host.RunSeconds(4.9f);
        Assert.Equal(Vector2.One, zeus.Rect.LocalScale);
        Host.RunSeconds(0.9f); // 0.8 s into the breath: at its smallest
        Assert.InRange(zeus.Rect.LocalScale.X, 0.89f, 0.92f);
        // Another 0.8 seconds brings the figure back to nearly full size, making one breath about
        // 1.6 seconds long.
        Host.RunSeconds(0.8f);
        Assert.InRange(zeus.Rect.LocalScale.X, 0.97f, 1.001f);

        Host.Click("Canvas/Zeus");
        Frames(1);
        Assert.Null(Engine.Scenes.GetLoaded(Lobby.SceneName));
        // Machine belongs to the base scene, so this shows that closing the hall left the scene
        // beneath it in place.
        Assert.True(Host.IsActive("Machine"));
    }

    [Fact]
    public void Escape_leaves_the_hall()
    {
        Host.PressKey(Velvora.Engine.Platform.Key.Escape);
        Frames(1);
        Assert.Null(Engine.Scenes.GetLoaded(Lobby.SceneName));
    }
}
