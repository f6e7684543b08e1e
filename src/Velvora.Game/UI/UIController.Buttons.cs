/*
 * Handles clicks on the HUD's buttons, in most cases by reporting an event to SdkManager and then
 * opening a window through the Show methods.
 */
using Link;
using Velvora.Engine.SceneManagement;
using Velvora.Game.Player;
using Velvora.Game.Scenes;
using Velvora.Game.Sdk;

namespace Velvora.Game.UI;

public partial class UIController
{
    public void OnHomeClicked()
    {
        // Tracked before the engine lookup, so the click is reported even when no engine is found
        // and nothing loads.
        SdkManager.TrackEvent("Hall_click");
        (Engine ?? GameStartup.Engine)?.Scenes.Load(Lobby.SceneName, LoadSceneMode.Additive);
    }

    public void OnSettingClick() => ShowSettings();

    public void OnHelpClick()
    {
        SdkManager.TrackEvent("Help_click");
        ShowHelp();
    }

    public void OnCashClick()
    {
        SdkManager.TrackEvent("Withdraw_click_button");
        // The region picks only the goods here; ShowCash checks it again to pick the window.
        ShowCash(LocalPlayer.IsIndonesia() ? Goods.Chips : Goods.Money);
    }

    public void OnTopCashClick()
    {
        SdkManager.TrackEvent("Withdraw_click_cash_top");
        ShowCash(Goods.Money);
    }

    public void OnChipsClick()
    {
        SdkManager.TrackEvent("Withdraw_click_token_top");
        ShowCash(Goods.Chips);
    }

    public void OnOfferwallClick()
    {
        if (!OfferwallSdk.ShowOfferwall()) Toast.Message("Adjoe is not ready.");
    }

    public void OnLevelEnter() => levelReward?.Show(true);
}
