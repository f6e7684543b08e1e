using System.Globalization;
using Velvora.Game.Player;
using Velvora.Game.Sdk;
using Velvora.Game.UI;

namespace Velvora.Game.Scenes;

/// <summary>The hall laid over the slot scene: balances at once, a breathing central figure, entries "coming soon.".</summary>
public class Lobby
{
    public const string SceneName = "LinkLobbyScene";
    public const float BreathDelay = 5f;
    public const float BreathHalf = 0.8f;
    public const float BreathScale = 0.9f;

    /// <summary>Seconds until the figure starts breathing.</summary>
    public float time = BreathDelay;

    public float MoneyShown { get; private set; }
    public long ChipsShown { get; private set; }
    public bool Breathing { get; private set; }
    /// <summary>The figure's scale: 1 → 0.9 → 1 every 1.6 s while breathing.</summary>
    public float FigureScale { get; private set; } = 1f;

    private float _phase;

    public void Start()
    {
        MoneyShown = LocalPlayer.GetMoney();
        ChipsShown = LocalPlayer.GetChips();
    }

    public void Update(float deltaTime, float realDeltaTime)
    {
        if (time > 0)
        {
            time -= deltaTime;
            if (time <= 0) Breathing = true;
        }
        if (!Breathing) return;
        _phase = (_phase + realDeltaTime) % (2 * BreathHalf);
        float t = _phase < BreathHalf ? _phase / BreathHalf : 2 - _phase / BreathHalf;
        FigureScale = 1f + (BreathScale - 1f) * t;
    }

    public void OnZeus()
    {
        time = 0;
        Breathing = false;
        FigureScale = 1f;
        GameStartup.Host?.UnloadSceneAsync(SceneName);
    }

    public void OnOther(int order)
    {
        SdkManager.TrackEvent(string.Format(CultureInfo.InvariantCulture, "Hall_click_{0}", order));
        Toast.Message("coming soon.");
    }
}
