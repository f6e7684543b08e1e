/*
 * Draws the ad that AdPlayer holds and gives AdPlayer its clock. Ensure creates a single
 * persistent object, and Build fills it once with a shade, a video panel and an interstitial card,
 * all hidden at first. From then on Update ticks AdPlayer every frame, compares its current
 * session with the one last shown, and lets Show switch the panels when they differ. The close
 * buttons and Escape only call AdPlayer.Close; the panels vanish when the next Update notices that
 * the session is gone.
 */
using System.Globalization;
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Animation;
using Velvora.Engine.Components;
using Velvora.Engine.Platform;
using Velvora.Engine.Scene;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;
using Velvora.Game.UI;

namespace Velvora.Game.Sdk;

/// <summary>
/// The ad on screen, over everything and kept across scenes: a full-screen video with its network, a countdown
/// to the reward, a progress bar and a close button, or an interstitial card that can be skipped at once. It
/// blocks the pointer while an ad plays and drives <see cref="AdPlayer"/> on real time. Main thread.
/// </summary>
public sealed class AdScreenView : Component
{
    public const string ObjectName = "AdvertisingManager";
    public static readonly Vector2 VideoSize = new(1440, 810);
    public static readonly Vector2 CardSize = new(1000, 640);

    /// <summary>
    /// Filled by Build, which Ensure runs right after adding the component, so a view added any
    /// other way would meet nulls in Update.
    /// </summary>
    private SceneObject _video = null!, _card = null!;
    private Label _videoNetwork = null!, _countdown = null!, _cardNetwork = null!;
    private Image _progress = null!;
    private Animator _clip = null!;
    private AdSession? _shown;
    /// <summary>
    /// Second last written to the countdown; -1 means none yet, which forces the first write.
    /// </summary>
    private int _shownSeconds = -1;
    /// <summary>
    /// Texts for 0 to 60 seconds, made once so the countdown builds no strings while running.
    /// Longer times use the last entry: 75 seconds left reads "Reward in 60 s".
    /// </summary>
    private readonly string[] _rewardIn = new string[61];

    /// <summary>Makes the view in the engine's kept-across-scenes layer unless it exists.</summary>
    public static void Ensure(GameEngine? engine)
    {
        if (engine is null) return;
        // Set before the early return below, so it is refreshed even when the view already exists.
        // AdPlayer falls back on it when AutoClose is not set.
        AdPlayer.Unattended = engine.Backend.Window is Velvora.Engine.Headless.HeadlessWindow;
        var persistent = engine.Scenes.Persistent;
        if (persistent.Find(ObjectName)?.GetComponent<AdScreenView>() is not null) return;
        var root = persistent.CreateObject(ObjectName);
        root.Rect.Stretch();
        var view = root.AddComponent<AdScreenView>();
        view.Build(engine);
    }

    private void Build(GameEngine engine)
    {
        var root = Object;
        var shade = UiKit.Fill(root, "Shade").AddComponent<Image>();
        shade.Color = new Color4(0, 0, 0, 0.94f);
        shade.RaycastTarget = true;

        _video = UiKit.Node(root, "Video", Vector2.Zero, VideoSize);
        var frame = _video.AddComponent<Image>();
        frame.Color = new Color4(0.05f, 0.04f, 0.14f);
        var clip = UiKit.Image(_video, "Clip", UiKit.Sprite(engine, "bg_night_temple"), Vector2.Zero, VideoSize);
        // The "video": a slow push-in over the temple with a pulsing title.
        _clip = clip.Object.AddComponent<Animator>();
        _clip.UseRealTime = true;
        // The first and last scale are equal, so the picture does not jump when the clip repeats.
        _clip.Add(new AnimationClip("play", 5f, defaultPlayCount: 0) { Scale = AnimationCurve.Smooth((0, 1f), (0.5f, 1.06f), (1, 1f)) });
        var logo = UiKit.Image(_video, "Logo", UiKit.Sprite(engine, "logo"), new Vector2(0, 120));
        var pulse = logo.Object.AddComponent<Animator>();
        pulse.UseRealTime = true;
        pulse.Add(new AnimationClip("pulse", 1.6f, defaultPlayCount: 0) { Scale = AnimationCurve.Smooth((0, 0.92f), (0.5f, 1.02f), (1, 0.92f)) });
        pulse.Play("pulse", -1);
        UiKit.Text(_video, "Pitch", "Spin with the gods tonight!", new Vector2(0, -110), new Vector2(1100, 90), 64, UiKit.Gold);
        var tag = UiKit.Rect(_video, "Tag", new Color4(1, 0.84f, 0.36f), new Vector2(-VideoSize.X / 2 + 70, VideoSize.Y / 2 - 40), new Vector2(100, 46));
        UiKit.Text(tag.Object, "Text", "AD", Vector2.Zero, new Vector2(90, 40), 32, new Color4(0.1f, 0.05f, 0.2f));
        // Offsets count from the panel's centre: the tag spans x -700 to -600, and this label,
        // centred at -320 and 560 wide, starts exactly where the tag ends.
        _videoNetwork = UiKit.Text(_video, "Network", "", new Vector2(-VideoSize.X / 2 + 400, VideoSize.Y / 2 - 40), new Vector2(560, 46), 30, UiKit.Ivory, HAlign.Left);
        _countdown = UiKit.Text(_video, "Countdown", "", new Vector2(VideoSize.X / 2 - 330, VideoSize.Y / 2 - 40), new Vector2(380, 46), 32, UiKit.Ivory, HAlign.Right);
        _progress = UiKit.Bar(engine, _video, "Progress", "bar_fill_gold", new Vector2(0, -VideoSize.Y / 2 + 30), new Vector2(VideoSize.X - 80, 26));
        UiKit.Button(_video, "Close", UiKit.Sprite(engine, "btn_close"), new Vector2(VideoSize.X / 2 - 50, VideoSize.Y / 2 - 40), AdPlayer.Close, new Vector2(72, 72));

        _card = UiKit.Node(root, "Card", Vector2.Zero, CardSize);
        var cardFrame = _card.AddComponent<Image>();
        cardFrame.Sprite = UiKit.Sprite(engine, "window_frame");
        cardFrame.Type = ImageType.Sliced;
        cardFrame.RaycastTarget = true;
        UiKit.Text(_card, "Sponsored", "SPONSORED", new Vector2(0, CardSize.Y / 2 - 90), new Vector2(600, 50), 36, UiKit.Gold);
        UiKit.Image(_card, "Logo", UiKit.Sprite(engine, "logo"), new Vector2(0, 60), new Vector2(656, 192));
        _cardNetwork = UiKit.Text(_card, "Network", "", new Vector2(0, -80), new Vector2(800, 50), 32);
        UiKit.CaptionButton(_card, "Skip", UiKit.Sprite(engine, "btn_grey"), "SKIP", new Vector2(0, -205), new Vector2(300, 100), AdPlayer.Close);
        UiKit.Button(_card, "Close", UiKit.Sprite(engine, "btn_close"), new Vector2(CardSize.X / 2 - 50, CardSize.Y / 2 - 50), AdPlayer.Close, new Vector2(72, 72));

        for (int i = 0; i < _rewardIn.Length; i++) _rewardIn[i] = "Reward in " + i.ToString(CultureInfo.InvariantCulture) + " s";
        // Starts hidden. Must come last, because Show touches the panels, the shade and the clip
        // made above.
        Show(null);
    }

    protected override void Start()
    {
        if (Engine is { } e) e.KeysPressed += OnKeys;
    }

    protected override void OnDestroy()
    {
        // Pairs with the subscription in Start, so the engine stops calling a destroyed view.
        if (Engine is { } e) e.KeysPressed -= OnKeys;
    }

    /// <summary>
    /// Harmless when no ad is playing, since AdPlayer.Close then returns at once.
    /// </summary>
    private void OnKeys(InputFrame input)
    {
        // With a HUD in the scene, its Escape handling closes the ad first.
        if (input.WasPressed(Key.Escape) && UIController.Instance is null) AdPlayer.Close();
    }

    protected override void Update()
    {
        // Ticked before Current is read: the tick may close the ad, and the panels then follow in
        // the same frame.
        AdPlayer.Tick(Time.RealDeltaTime);
        var s = AdPlayer.Current;
        if (s != _shown) Show(s);
        if (s is null) return;
        // Repeated each frame so that objects added to the layer during the ad do not cover it.
        Object.SetAsLastSibling();
        if (s.Kind != AdKind.RewardedVideo) return;
        // A duration of 0 counts as full, which avoids dividing by zero; 2 of 5 seconds gives 0.4.
        _progress.FillAmount = s.Duration <= 0 ? 1 : Math.Clamp(s.Elapsed / s.Duration, 0, 1);
        int left = s.SecondsLeft;
        // The label changes only when the whole second does. "Reward earned" also waits for such a
        // change, so SecondsLeft has to change as the video completes.
        if (left == _shownSeconds) return;
        _shownSeconds = left;
        _countdown.Text = s.Completed ? "Reward earned" : _rewardIn[Math.Min(left, _rewardIn.Length - 1)];
    }

    private void Show(AdSession? s)
    {
        _shown = s;
        // Forgets the previous ad's second; otherwise a video starting at 5 after one closed at 5
        // would not get its countdown written.
        _shownSeconds = -1;
        bool any = s is not null;
        // The name must match the one given in Build, or the lookup yields null and this throws.
        Object.Find("Shade")!.SetActive(any);
        _video.SetActive(s is { Kind: AdKind.RewardedVideo });
        _card.SetActive(s is { Kind: AdKind.Interstitial });
        if (s is null)
        {
            _clip.Stop();
            return;
        }
        if (s.Kind == AdKind.RewardedVideo)
        {
            _videoNetwork.Text = s.Network;
            _progress.FillAmount = 0;
            _clip.Play("play", -1);
        }
        else _cardNetwork.Text = "by " + s.Network;
    }
}
