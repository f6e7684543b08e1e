using System.Collections;
using System.Globalization;
using System.Numerics;
using Link;
using Velvora.Engine.Scene;
using Velvora.Engine.SceneManagement;
using Velvora.Engine.Timing;
using Velvora.Engine.Widgets;
using Velvora.Engine.Components;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Sdk;

namespace Velvora.Game.Scenes;

/// <summary>
/// The loading screen: logs in, fetches the configuration, hands the ad units over, and loads the slot scene in
/// the background with its activation held. The bar climbs one percent per frame towards what has been earned
/// (<see cref="LoginShare"/> login, <see cref="ConfigShare"/> configuration, <see cref="SceneShare"/> scene load)
/// and the slot scene is released once the bar is full and the device is graded.
/// <para>Start (first frame): lays out the animation and the bar from its own rectangle, starts the scene-load
/// sequence (end of frame), logs in, starts the progress sequence (every frame). Main thread.</para>
/// </summary>
public sealed class Loading : Component
{
    public const string SlotsSceneName = "LinkSlotsScene";
    public const int LoginShare = 30;
    public const int ConfigShare = 30;
    public const int SceneShare = 40;
    public const float SceneLoadDelay = 0.6f;
    /// <summary>With activation held the load reports 0.9 at most (36 of 40); from 35 the rest is credited.</summary>
    public const int SceneShareCutoff = 35;

    /// <summary>The loading animation, scaled to the screen when the component starts.</summary>
    public RectTransform? animator;

    /// <summary>The progress bar, scaled and placed when the component starts.</summary>
    public RectTransform? progressBar;

    /// <summary>The bar's fill image; its fill amount shows the progress.</summary>
    public Image? pro;

    /// <summary>Optional percentage beside the bar.</summary>
    public Label? percent;

    /// <summary>Optional line saying what the screen waits for; <see cref="version"/> the version line.</summary>
    public Label? status, version;

    /// <summary>The displayed progress, 0 to 100.</summary>
    public int progress;

    /// <summary>The progress earned so far; <see cref="progress"/> climbs towards it one step per frame.</summary>
    public int target;

    /// <summary>The background load of the slot scene, none until it starts.</summary>
    public SceneLoadOperation? operation;

    public bool LoggedIn { get; private set; }
    public bool ConfigLoaded { get; private set; }

    /// <summary>The slot scene's activation has been released.</summary>
    public bool Released { get; private set; }

    private static readonly string[] s_percents = BuildPercents();
    private Action? _languageChanged;
    private string? _statusKey;

    protected override void Awake() => _languageChanged = ShowTexts;

    protected override void Start()
    {
        var size = Rect.Size;
        Layout(size.X, size.Y);
        StartSequence(SceneLoad());
        ApiManager.Login(OnLoginSuccess);
        StartSequence(ProgressLoop());
        Localization.Registe(_languageChanged!);
        ShowTexts();
    }

    protected override void OnDestroy()
    {
        if (_languageChanged is not null) Localization.UnRegiste(_languageChanged);
    }

    /// <summary>
    /// The step the screen waits for: "loading_login", "loading_config", "loading_scene" (then "loading"); while a
    /// call of the first two steps keeps failing "loading_reconnecting", and once the server refused the sign-in
    /// "loading_key_refused" (the signing key) or "loading_refused".
    /// </summary>
    public string StatusKey => !LoggedIn ? SignInKey() : !ConfigLoaded ? Reconnecting("loading_config") : progress < 100 ? "loading_scene" : "loading";

    private static string SignInKey() => ApiManager.LoginRefusal switch
    {
        0 => Reconnecting("loading_login"),
        ApiManager.BadSignatureCode => "loading_key_refused",
        _ => "loading_refused",
    };

    private static string Reconnecting(string key) => Networking.IsReconnecting ? "loading_reconnecting" : key;

    // Texts change only when the step or the language does, so the frame loop allocates nothing.
    private void ShowTexts()
    {
        _statusKey = StatusKey;
        if (status is not null) status.Text = Localization.GetString(_statusKey) ?? "";
        if (version is not null)
        {
            var s = GameDeploymentSettings.Current;
            var number = s.VersionName + " (" + s.VersionCode.ToString(CultureInfo.InvariantCulture) + ")";
            version.Text = Format(Localization.GetString("version"), "Version {0}", number);
        }
    }

    /// <summary>Scales the animation and places the bar for a screen rectangle of <paramref name="w"/> × <paramref name="h"/>.</summary>
    public void Layout(float w, float h)
    {
        if (animator is not null) animator.LocalScale = new Vector2(w / 1280f * 100f, h / 720f * 100f);
        if (progressBar is not null)
        {
            progressBar.LocalScale = new Vector2(w / 1920f, w / 1920f);
            progressBar.AnchoredPosition = new Vector2(0, h / 1080f * -435f);
        }
    }

    /// <summary>Login step: credit, offerwall, configuration request, coupon bridge, advertising ids.</summary>
    public void OnLoginSuccess(LoginBean login)
    {
        if (IsDestroyed) return;
        target += LoginShare;
        LoggedIn = true;
        OfferwallSdk.Init(login.user_id.ToString(CultureInfo.InvariantCulture));
        ApiManager.GetConfigs(OnGetConfigsSuccess);
        SdkManager.GetQuorSdk().Init();
        SlotsService.ReportAdvertisingIds();
    }

    /// <summary>Configuration step: credit, the two ad units (each from the player's group, else the built-in default), the day-rollover loop.</summary>
    public void OnGetConfigsSuccess(ConfigBean config)
    {
        if (IsDestroyed) return;
        target += ConfigShare;
        ConfigLoaded = true;
        var s = GameDeploymentSettings.Current;
        var video = PickUnit(config, "video_max", LocalPlayer.GetABTestGroup("video")) ?? s.DefaultVideoAdUnit;
        var inter = PickUnit(config, "inter_max", LocalPlayer.GetABTestGroup("inter")) ?? s.DefaultInterAdUnit;
        AdvertisingManager.GetInstance().Init(new Dictionary<string, object> { ["video"] = video, ["inter"] = inter });
        PassDayLogin();
    }

    public void PassDayLogin() => PassdayLogin.StartLoop();

    /// <summary>The configured unit of a format for a group, or none (then the built-in default applies).</summary>
    public static string? PickUnit(ConfigBean config, string format, string group)
    {
        if (config.ad_unit is null || !config.ad_unit.TryGetValue(format, out var variants) || variants is null) return null;
        if (!variants.TryGetValue("custom", out var custom) || custom is null) return null;
        var unit = custom.GetAdUnit(group);
        return string.IsNullOrEmpty(unit) ? null : unit;
    }

    /// <summary>The progress sequence: one step per frame; from the second frame on it may release the slot scene.</summary>
    private IEnumerator ProgressLoop()
    {
        bool first = true;
        while (true)
        {
            if (!first && progress >= 100 && operation is not null && DeviceUtils.IsObtainPerformance())
            {
                Released = true;
                operation.AllowActivation = true;
                yield break;
            }
            first = false;
            if (progress < target && progress < 100)
            {
                progress += 1;
                if (pro is not null) pro.FillAmount = progress / 100f;
                if (percent is not null) percent.Text = s_percents[progress];
            }
            if (!ReferenceEquals(_statusKey, StatusKey)) ShowTexts();
            yield return null;
        }
    }

    /// <summary>The scene-load sequence: after 0.6 s of real time, the held background load, credited at each frame's end.</summary>
    private IEnumerator SceneLoad()
    {
        yield return Wait.RealSeconds(SceneLoadDelay);
        var engine = Engine;
        if (engine is null) yield break;
        var op = engine.Scenes.LoadAsync(SlotsSceneName, LoadSceneMode.Single, allowActivation: false);
        if (op.Failed) PLog.LogError("no builder for " + SlotsSceneName + "; the loading screen cannot hand over");
        operation = op;
        int pre = 0;
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (op.IsDone)
            {
                target += SceneShare - pre;
                yield break;
            }
            int a = (int)(op.Progress * SceneShare);
            if (a >= SceneShareCutoff)
            {
                target += SceneShare - pre;
                yield break;
            }
            if (pre < a)
            {
                target += a - pre;
                pre = a;
            }
        }
    }

    // A table entry that is no valid pattern falls back to the built-in one rather than breaking the screen.
    private static string Format(string? pattern, string fallback, string value)
    {
        try { return string.Format(CultureInfo.InvariantCulture, pattern ?? fallback, value); }
        catch (FormatException) { return string.Format(CultureInfo.InvariantCulture, fallback, value); }
    }

    private static string[] BuildPercents()
    {
        var p = new string[101];
        for (int i = 0; i <= 100; i++) p[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return p;
    }
}
