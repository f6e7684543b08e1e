using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Components;
using Velvora.Engine.Platform;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;

namespace Velvora.Game.Presentation.Widgets;

/// <summary>The switch's change event: the new state.</summary>
public sealed class SwitchStateChangedEvent
{
    private event Action<bool>? Listeners;

    public void AddListener(Action<bool> listener) => Listeners += listener;

    public void RemoveListener(Action<bool> listener) => Listeners -= listener;

    public void Invoke(bool select) => Listeners?.Invoke(select);
}

/// <summary>
/// An on/off switch: a background that takes the clicks and a handle that slides between two x positions, both
/// recoloured by state. A click animates the change over 0.2 s (real time) and raises <see cref="OnStateChanged"/>;
/// clicks during that animation are ignored. Code sets it with <see cref="SetSelect"/>.
/// </summary>
public sealed class SwitchView : Component
{
    public const float AnimationSeconds = 0.2f;

    public Color4 bgNormal = new(0.35f, 0.3f, 0.4f), bgSelect = new(0.2f, 0.75f, 0.3f);
    public Color4 handleNormal = Color4.White, handleSelect = Color4.White;
    public Image? bg, handle;
    public bool select;
    public float normalPos = -30, selectPos = 30;

    /// <summary>A change is still animating.</summary>
    public bool ani;

    public SwitchStateChangedEvent OnStateChanged { get; } = new();

    private Button? _button;

    protected override void Start()
    {
        if (bg is null || _button is not null) return;
        bg.RaycastTarget = true;
        _button = bg.Object.GetComponent<Button>() ?? bg.Object.AddComponent<Button>();
        _button.TargetGraphic = bg;
        _button.Clicked += OnClicked;
    }

    public void OnClicked() => SetSelect(!select, true, true);

    public void SetSelect(bool value, bool animator = false, bool callback = false)
    {
        if (ani || value == select) return;
        select = value;
        ani = true;
        float d = animator ? AnimationSeconds : 0;
        if (handle is { } h)
        {
            var r = h.Rect;
            float x = value ? selectPos : normalPos;
            if (d <= 0)
            {
                r.AnchoredPosition = new Vector2(x, r.AnchoredPosition.Y);
                ani = false;
            }
            else r.AnchorMoveTo(new Vector2(x, r.AnchoredPosition.Y), d).SetRealTime().OnComplete(() => ani = false);
            Paint(h, value ? handleSelect : handleNormal, d);
        }
        else ani = false;
        if (bg is { } b) Paint(b, value ? bgSelect : bgNormal, d);
        if (callback) OnStateChanged.Invoke(value);
    }

    private static void Paint(Image img, Color4 color, float d)
    {
        if (d <= 0) img.Color = color;
        else img.ColorTo(color, d).SetRealTime();
    }
}
