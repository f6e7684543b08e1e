using System.Text.Json;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Presentation.Widgets;
using Velvora.Game.Sdk;

namespace Velvora.Game.UI;

/// <summary>
/// The settings window: music and vibration switches (stored at once), the player's id, and the pay table, terms,
/// privacy, rating and contact buttons. Rows that other features build are placed on its second page
/// (<see cref="AddExtraRow"/>), reached with the "more" button that shows once there is one. Main thread.
/// </summary>
public sealed partial class Settings : UIAdBase
{
    /// <summary>Openings since the process started (the session summary reports them).</summary>
    public static int Opened { get; private set; }

    public const string ContactTemplate = "----------------\nID: {0}\nModel: {1}\nVersion: {2}\n----------------\nPlease tell us how can we help you:";

    /// <summary>The settings window of the running scene, none outside it.</summary>
    public static Settings? Instance { get; private set; }

    public SwitchView? music, vibration;
    public Label? textId;

    /// <summary>The first page, the page of extra rows, the list those rows go in and the button that opens it.</summary>
    public SceneObject? mainPage, morePage, moreRows, moreButton;

    internal static void ResetCountsForTests() => Opened = 0;

    private bool _hooked;

    /// <summary>The extra rows' page is showing.</summary>
    public bool ShowingMore => morePage is { ActiveSelf: true };

    /// <summary>
    /// Places <paramref name="row"/> (built by another feature: its own size, its own handlers) at the end of the
    /// settings window's extra rows. False when no settings window exists.
    /// </summary>
    public static bool AddExtraRow(SceneObject row) => Instance?.AddRow(row) ?? false;

    /// <summary>Places <paramref name="row"/> at the end of this window's extra rows.</summary>
    public bool AddRow(SceneObject row)
    {
        if (moreRows is null || IsDestroyed) return false;
        row.SetParent(moreRows);
        row.SetActive(true);
        moreButton?.SetActive(true);
        return true;
    }

    /// <summary>Rows placed on the extra page, in order.</summary>
    public int ExtraRowCount => moreRows?.Children.Count ?? 0;

    protected override void Start()
    {
        base.Start();
        if (_hooked) return;
        _hooked = true;
        music?.OnStateChanged.AddListener(on => LocalSettings.Instance.SetMusic(on));
        vibration?.OnStateChanged.AddListener(on =>
        {
            LocalSettings.Instance.SetVibration(on);
            // A short shake says what the switch does.
            if (on) Utils.Vibrate?.Invoke(20, 1);
        });
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }

    protected override Engine.Scene.RectTransform GetAniRect() => ChildRect("Content");

    protected override void OnShow(bool ani, object?[] data)
    {
        Opened++;
        base.OnShow(ani, data);
        var format = Localization.GetString("id_prefix") ?? "ID: {0}";
        if (textId is not null) textId.Text = string.Format(format, LocalPlayer.GetUserId());
        music?.SetSelect(LocalSettings.Instance.IsMusic(), false, false);
        vibration?.SetSelect(LocalSettings.Instance.IsVibration(), false, false);
        ShowMore(false);
    }

    /// <summary>Shows the extra rows (true) or the first page.</summary>
    public void ShowMore(bool more)
    {
        mainPage?.SetActive(!more);
        morePage?.SetActive(more);
    }

    public void OnPopClicked() => Hide(true);

    public void OnPayTable() => UIController.ShowHelp();

    public void OnTerms() => Open(GameDeploymentSettings.Current.TermsUrl);

    public void OnPrivacy() => Open(GameDeploymentSettings.Current.PrivacyUrl);

    public void OnRate() => UIController.ShowStar(true);

    public void OnContact() => Utils.ContaceUs(ContactText(LocalPlayer.GetUserId(), DeviceModel(), Utils.GetVersionName() ?? ""));

    /// <summary>The contact mail's opening lines.</summary>
    public static string ContactText(long userId, string model, string version) => string.Format(ContactTemplate, userId, model, version);

    /// <summary>Opens a web page through the host's opener; tells the player when there is none.</summary>
    public static void Open(string url)
    {
        if (Utils.OpenUrl is { } open) open(url);
        else Toast.Message(url);
    }

    private static string DeviceModel()
    {
        try
        {
            using var doc = JsonDocument.Parse(Utils.GetDeviceInfo());
            return doc.RootElement.TryGetProperty("model", out var m) ? m.GetString() ?? "" : "";
        }
        catch (JsonException)
        {
            return "";
        }
    }
}
