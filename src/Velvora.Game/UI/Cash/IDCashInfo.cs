using System.Globalization;
using System.Numerics;
using Link;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Slots;

namespace Velvora.Game.UI;

/// <summary>
/// The e-wallet account form: DANA or OVO, the account holder's name and the number typed twice. A valid form sends
/// the request; the server freezes the price and answers with the new balances. Main thread.
/// </summary>
public sealed class IDCashInfo : UIBase
{
    public const string Refused = "Gagal.ID ini telah menarik Rp {0}.";
    public static readonly Vector2 PreviewPosition = new(-410, 50);
    public const float PreviewScale = 0.75f;

    /// <summary>"Content/TabDana/Mask" and "Content/TabOvo/Mask".</summary>
    public SceneObject? danaMask, ovoMask;

    /// <summary>"Content/Name", "Content/ID", "Content/IDAgain".</summary>
    public InputField? nameField, idField, idAgainField;

    /// <summary>The success panel "Prompt".</summary>
    public SceneObject? promptPanel;

    /// <summary>1 DANA, 2 OVO.</summary>
    public int tabState;

    public bool loading;
    public CashItemInfo? cash_info;
    public CashConfigBean? cash_config;
    public SceneObject? preObject;

    /// <summary>The history the form's history button opens once it has closed.</summary>
    public IDCashTrans? history;

    /// <summary>Requests the server accepted through this form since the process started.</summary>
    public static int Applied { get; private set; }

    /// <summary>Requests the server answered without a record.</summary>
    public static int Rejected { get; private set; }

    internal static void ResetStatsForTests() => Applied = Rejected = 0;

    protected override RectTransform GetAniRect() => ChildRect("Content");

    protected override void OnShow(bool ani, object?[] data)
    {
        if (data.Length < 3 || data[0] is not CashItemInfo info || data[1] is not SceneObject row || data[2] is not CashConfigBean config)
        {
            Hide(false);
            return;
        }
        base.OnShow(ani, data);
        tabState = 0;
        loading = false;
        promptPanel?.SetActive(false);
        preObject?.Destroy();
        cash_info = info;
        cash_config = config;
        preObject = CashWindowsBuilder.Preview(row, Object.Find("Content")!, PreviewPosition, PreviewScale);
        SelectWallet(1);
    }

    public void OnDana()
    {
        if (loading) return;
        SelectWallet(1);
    }

    public void OnOvo()
    {
        if (loading) return;
        SelectWallet(2);
    }

    private void SelectWallet(int state)
    {
        if (tabState == state) return;
        tabState = state;
        danaMask?.SetActive(state == 1);
        ovoMask?.SetActive(state == 2);
    }

    /// <summary>Whether the form may be sent: a wallet, a name, and the same account number typed twice.</summary>
    public static bool Valid(int wallet, string? name, string? id, string? idAgain) =>
        wallet is 1 or 2 && !string.IsNullOrWhiteSpace(name) && !string.IsNullOrWhiteSpace(id) && !string.IsNullOrWhiteSpace(idAgain)
        && string.Equals(id, idAgain, StringComparison.Ordinal);

    /// <summary>The submit button.</summary>
    public void Cash()
    {
        if (loading || tabState == 0 || cash_info is null || cash_config is null) return;
        string name = nameField?.Text ?? "", id = idField?.Text ?? "", again = idAgainField?.Text ?? "";
        if (!Valid(tabState, name, id, again))
        {
            Toast.Message(string.Format(CultureInfo.InvariantCulture, Refused, (long)cash_config.out_amount));
            return;
        }
        loading = true;
        ApiManager.CashApplyID(cash_info.cash_id, id, name, tabState == 1, OnApplied);
        GameManager.ShowLoading(2);
    }

    private void OnApplied(MessageMarkBean? bean)
    {
        loading = false;
        GameManager.DismissLoading();
        if (bean is null)
        {
            Rejected++;
            return;
        }
        Applied++;
        // The server froze the price: the balances and the offers change even when the window is gone.
        LocalPlayer.UpdateBalance(bean.balance);
        LocalPlayer.UpdateCashInfo(bean.cash_info);
        if (IsDestroyed || promptPanel is null) return;
        // Over the form and the card's copy, which was placed after it.
        promptPanel.SetAsLastSibling();
        promptPanel.SetActive(true);
    }

    public void OnClose()
    {
        if (loading) return;
        Hide(true);
    }

    public override void OnEscape() => OnClose();

    /// <summary>The history button: the form closes and the request history opens.</summary>
    public void OnHistory()
    {
        if (loading) return;
        Hide(true);
        history?.Show(true);
    }
}
