using System.Globalization;
using Velvora.Engine.Components;
using Velvora.Engine.Platform;
using Velvora.Engine.Scene;
using Velvora.Engine.Tweens;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.Sdk;
using Velvora.Game.UI;

namespace Velvora.Game.Scenes;

/// <summary>
/// The hall "LinkLobbyScene", laid over the slot scene by the HUD's home button. It shows the balances at once;
/// after <see cref="BreathDelay"/> s of game time the central figure starts breathing (scale to
/// <see cref="BreathScale"/> and back, <see cref="BreathHalf"/> s each way, linear, real time, forever). Tapping
/// the figure closes the hall; every other entry is reported and answers "Coming soon.". Main thread.
/// </summary>
public sealed class Lobby : Component
{
    public const string SceneName = "LinkLobbyScene";
    public const float BreathDelay = 5f;
    public const float BreathHalf = 0.8f;
    public const float BreathScale = 0.9f;
    public const string ComingSoon = "Coming soon.";

    public MoneyRoll? moneyRoll;
    public ChipsRoll? chipsRoll;

    /// <summary>The central figure (also a button).</summary>
    public RectTransform? zeus;

    /// <summary>Seconds until the figure starts breathing.</summary>
    public float time = BreathDelay;

    private bool _closing;

    /// <summary>True while the figure breathes.</summary>
    public bool Breathing => zeus is not null && Engine is { } e && e.Tweens.IsTweening(zeus);

    protected override void Start()
    {
        moneyRoll?.DirectToFloat(LocalPlayer.GetMoney());
        chipsRoll?.DirectTo(LocalPlayer.GetChips());
    }

    protected override void Update()
    {
        // Escape leaves the hall on desktop, like a tap on the figure.
        if (Engine is { } e && e.Input.WasPressed(Key.Escape) && !_closing)
        {
            OnZeus();
            return;
        }
        if (time <= 0) return;
        time -= Time.DeltaTime;
        if (time <= 0) Breathe();
    }

    private void Breathe()
    {
        if (zeus is null) return;
        zeus.KillTweens();
        // Down to 0.9 and back up, linear both ways: one yoyo pass each way, forever.
        zeus.ScaleTo(BreathScale, BreathHalf).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetRealTime();
    }

    /// <summary>Tap on the central figure: its animation stops and the hall is unloaded, showing the slot scene again.</summary>
    public void OnZeus()
    {
        _closing = true;
        time = 0;
        zeus?.KillTweens();
        // Unloaded after this tap's handling, not inside the hall's own event.
        var scenes = Engine?.Scenes;
        if (scenes is not null) UIUtils.DelayAction(() => scenes.Unload(SceneName), 0, this);
    }

    /// <summary>Tap on any other entry: reported as "Hall_click_{order}"; the player is told it is coming soon.</summary>
    public void OnOther(int order)
    {
        SdkManager.TrackEvent(string.Format(CultureInfo.InvariantCulture, "Hall_click_{0}", order));
        Toast.Message(ComingSoon);
    }
}
