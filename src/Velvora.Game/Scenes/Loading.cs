using Link;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Sdk;

namespace Velvora.Game.Scenes;

/// <summary>
/// The loading screen: logs in, fetches the configuration, hands the ad units over, and loads the slot scene
/// in the background. The bar climbs one percent per frame towards what has been earned (30 login,
/// 30 configuration, 40 scene load) and the slot scene is released once it is full and the device is graded.
/// </summary>
public class Loading
{
    public const string SlotsSceneName = "LinkSlotsScene";
    public const int LoginShare = 30;
    public const int ConfigShare = 30;
    public const int SceneShare = 40;
    public const float SceneLoadDelay = 0.6f;
    /// <summary>With activation held the load reports 0.9 at most; from 35 of 40 the rest is credited.</summary>
    public const int SceneShareCutoff = 35;

    public int progress;
    public int target;
    public ISceneLoad? operation;

    /// <summary>The bar's fill amount, 0 to 1.</summary>
    public float Fill { get; private set; }

    /// <summary>Layout from the screen rectangle: (animator scale, bar scale, bar y).</summary>
    public (float AnimatorX, float AnimatorY, float BarScale, float BarY) Layout { get; private set; }

    public bool LoggedIn { get; private set; }
    public bool ConfigLoaded { get; private set; }
    public bool Released { get; private set; }

    private int _frames;
    private bool _started;
    private float _sceneWait;
    private int _pre;
    private bool _sceneDone;

    /// <summary>On the first frame, with the component's rectangle in interface units.</summary>
    public void Start(float w, float h)
    {
        Layout = (w / 1280f * 100f, h / 720f * 100f, w / 1920f, h / 1080f * -435f);
        _started = true;
        _sceneWait = SceneLoadDelay;
        ApiManager.Login(OnLoginSuccess);
    }

    public void OnLoginSuccess(LoginBean login)
    {
        target += LoginShare;
        LoggedIn = true;
        OfferwallSdk.Init(login.user_id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ApiManager.GetConfigs(OnGetConfigsSuccess);
        SdkManager.GetQuorSdk().Init();
        SlotsService.ReportAdvertisingIds();
    }

    public void OnGetConfigsSuccess(ConfigBean config)
    {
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

    /// <summary>The progress sequence, every frame.</summary>
    public void Update()
    {
        if (Released) return;
        _frames++;
        if (_frames >= 2 && progress >= 100 && operation is not null && DeviceUtils.IsObtainPerformance())
        {
            Released = true;
            operation.AllowSceneActivation = true;
            return;
        }
        if (progress < target && progress < 100)
        {
            progress += 1;
            Fill = progress / 100f;
        }
    }

    /// <summary>The scene-load sequence, at the end of each frame, with the real frame time.</summary>
    public void EndOfFrame(float realDeltaTime)
    {
        if (_sceneDone || !_started) return;
        if (operation is null)
        {
            _sceneWait -= realDeltaTime;
            if (_sceneWait > 0) return;
            operation = GameStartup.Host?.LoadSceneAsync(SlotsSceneName, allowActivation: false);
            if (operation is null) return;
            _pre = 0;
        }
        if (operation.IsDone)
        {
            Credit(SceneShare - _pre);
            return;
        }
        int a = (int)(operation.Progress * SceneShare);
        if (a < SceneShareCutoff)
        {
            if (_pre < a)
            {
                target += a - _pre;
                _pre = a;
            }
            return;
        }
        Credit(SceneShare - _pre);
    }

    private void Credit(int rest)
    {
        target += rest;
        _pre = SceneShare;
        _sceneDone = true;
    }
}
