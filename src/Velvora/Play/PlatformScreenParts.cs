using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Components;
using Velvora.Engine.Platform;
using Velvora.Engine.Widgets;

namespace Velvora.Play;

/// <summary>Moves its object up and down and tilts it a little, on real time.</summary>
internal sealed class Bob : Component
{
    private Vector2 _home;

    public float Phase { get; set; }
    public float Height { get; set; } = 26;
    public float Speed { get; set; } = 2.2f;

    protected override void Start() => _home = Rect.AnchoredPosition;

    protected override void Update()
    {
        float t = (float)Time.RealTime * Speed + Phase;
        Rect.AnchoredPosition = _home + new Vector2(0, MathF.Sin(t) * Height);
        Rect.LocalRotation = MathF.Sin(t * 0.5f) * 6;
    }
}

/// <summary>Fills its image from empty to full over <see cref="Period"/> seconds, again and again.</summary>
internal sealed class FillLoop : Component
{
    private Image? _image;

    public float Period { get; set; } = 3;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void Update()
    {
        if (_image == null || Period <= 0) return;
        _image.FillAmount = (float)(Time.RealTime % Period / Period);
    }
}

/// <summary>
/// The info line (version, fps, window and canvas size, last key) and the button's reactions. Texts are rebuilt
/// only when a shown value changes, so an idle screen allocates nothing.
/// </summary>
internal sealed class PlatformStatus : Component
{
    private int _shownFps = -1, _shownW = -1, _shownH = -1, _clicks;
    private Key _lastKey;
    private bool _keyChanged = true;

    public PlayContext Context { get; set; } = null!;
    public Label Label { get; set; } = null!;
    public Button Button { get; set; } = null!;
    public Label ButtonLabel { get; set; } = null!;

    protected override void Start()
    {
        Button.Clicked += OnClicked;
        Button.Pressed += () => Button.Rect.UniformScale = 0.95f;
        Button.Released += () => Button.Rect.UniformScale = 1f;
        Button.Entered += () => ButtonLabel.Color = Color4.FromHex("#000000");
        Button.Exited += () => ButtonLabel.Color = Color4.FromHex("#3a2200");
        if (Engine != null) Engine.KeysPressed += OnKeys;
    }

    protected override void OnDestroy()
    {
        if (Engine != null) Engine.KeysPressed -= OnKeys;
    }

    private void OnKeys(InputFrame input)
    {
        // Space/Enter press the screen's main button, as they will press the spin button in the game.
        if (input.WasPressed(Key.Space) || input.WasPressed(Key.Enter)) Button.Click();
        foreach (var k in WatchedKeys)
            if (input.WasPressed(k)) { _lastKey = k; _keyChanged = true; }
    }

    private static readonly Key[] WatchedKeys = [Key.Space, Key.Enter, Key.Escape, Key.F11];

    private void OnClicked()
    {
        _clicks++;
        ButtonLabel.Text = _clicks == 1 ? "Pressed once" : $"Pressed {_clicks} times";
    }

    protected override void Update()
    {
        var e = Engine;
        if (e == null) return;
        int fps = (int)Math.Round(Context.Fps());
        int w = e.Backend.Window.Width, h = e.Backend.Window.Height;
        if (fps == _shownFps && w == _shownW && h == _shownH && !_keyChanged) return;
        _shownFps = fps;
        _shownW = w;
        _shownH = h;
        _keyChanged = false;
        var mode = Context.Headless ? "headless" : $"{fps} fps";
        var key = _lastKey == Key.None ? "none yet" : _lastKey.ToString();
        Label.Text = $"version {PlayContext.Version}  ·  {mode}  ·  window {w} × {h}  ·  canvas {Canvas.Width} × {Canvas.Height}\n"
                     + $"last key: {key}  ·  F11 fullscreen  ·  Space/Enter press the button";
    }
}
