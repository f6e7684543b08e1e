using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Components;
using Velvora.Engine.Platform;
using Velvora.Engine.Scene;
using Velvora.Game.Net;
using Velvora.Game.Presentation;

namespace Velvora.Game.UI;

/// <summary>
/// A small pill under the top bar, shown while the request layer retries calls that keep failing
/// (<see cref="Networking.IsReconnecting"/>): the game goes on trying and the player sees why nothing answers.
/// It takes no pointer input. Main thread, every frame.
/// </summary>
public sealed class ReconnectIndicator : Component
{
    // Designer values of the indicator.
    public const string TextKey = "reconnecting";
    public static readonly Vector2 Position = new(-470, 385);
    public static readonly Vector2 Size = new(400, 56);
    public static readonly Vector2 IconSize = new(40, 40);
    public const float FontSize = 28;
    public const float TurnDegreesPerSecond = -180f;
    public static readonly Color4 Backdrop = new(0.05f, 0.02f, 0.12f, 0.82f);

    /// <summary>The pill; active exactly while the game is reconnecting.</summary>
    public SceneObject? panel;

    /// <summary>The turning icon in the pill.</summary>
    public SceneObject? icon;

    public bool Visible => panel is { ActiveSelf: true };

    protected override void Update()
    {
        bool show = Networking.IsReconnecting;
        if (panel is not null && panel.ActiveSelf != show) panel.SetActive(show);
        if (show && icon is not null) icon.Rect.LocalRotation = (icon.Rect.LocalRotation + TurnDegreesPerSecond * Time.RealDeltaTime) % 360f;
    }

    /// <summary>Builds the indicator under <paramref name="parent"/> (drawn above its earlier children), hidden.</summary>
    public static ReconnectIndicator Build(GameEngine engine, SceneObject parent)
    {
        var root = UiKit.Fill(parent, "Reconnect");
        var pill = UiKit.Image(root, "Panel", UiKit.Sprite(engine, "hud_panel"), Position, Size, sliced: true);
        pill.Color = Backdrop;
        var spinner = UiKit.Image(pill.Object, "Icon", UiKit.Sprite(engine, LoadingServer.SpinnerSprite), new Vector2(-Size.X / 2 + 36, 0), IconSize);
        var label = UiKit.Text(pill.Object, "Text", Localization.GetString(TextKey) ?? "Reconnecting…",
            new Vector2(IconSize.X / 2 + 6, 0), new Vector2(Size.X - IconSize.X - 60, Size.Y - 12), FontSize);
        label.Object.AddComponent<LocalizedText>().key = TextKey;
        pill.Object.SetActive(false);
        var indicator = root.AddComponent<ReconnectIndicator>();
        indicator.panel = pill.Object;
        indicator.icon = spinner.Object;
        return indicator;
    }
}
