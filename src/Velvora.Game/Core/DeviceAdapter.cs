using Velvora.Engine.Components;
using Velvora.Engine.Widgets;

namespace Velvora.Game.Core;

/// <summary>
/// The screen-shape adapter: when it starts beside a canvas scaler, it scales the interface by width on screens
/// squarer than 16 : 9 and by height on wider ones, so nothing is cropped; it follows the window when it is resized.
/// </summary>
public sealed class DeviceAdapter : Component
{
    public const float WideRatio = 9f / 16f;

    protected override void Start() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        var scaler = GetComponent<CanvasScaler>();
        var window = Engine?.Backend.Window;
        if (scaler is null || window is null) return;
        scaler.MatchWidthOrHeight = MatchFor(window.Width, window.Height);
    }

    /// <summary>0 (match width) when height / width is above 9 / 16, else 1 (match height).</summary>
    public static float MatchFor(float width, float height) => width > 0 && height / width > WideRatio ? 0f : 1f;
}
