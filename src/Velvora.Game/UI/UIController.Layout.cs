using System.Globalization;
using Velvora.Engine.Widgets;
using Velvora.Game.Player;

namespace Velvora.Game.UI;

public partial class UIController
{
    /// <summary>Level badge, progress text and bar; the panel and the level-reward entry exist for Indonesian players only.</summary>
    public void UpdateLevel()
    {
        bool id = LocalPlayer.IsIndonesia();
        if (level is not null && id)
        {
            if (level.Find("Icon/Text")?.GetComponent<Label>() is { } badge)
                badge.Text = "Lv." + LocalPlayer.GetLevel().ToString(CultureInfo.InvariantCulture);
            float pro = LocalPlayer.GetNextLevelPro();
            if (level.Find("Text")?.GetComponent<Label>() is { } text)
                text.Text = (pro * 100).ToString("F2", CultureInfo.InvariantCulture) + "%";
            if (level.Find("Pro")?.GetComponent<Image>() is { } bar) bar.FillAmount = pro;
        }
        levelEnter?.SetActive(id);
    }

    /// <summary>Region-dependent entries: the hall button for other players, the level panel for Indonesian players.</summary>
    public void OnOrganicFetched()
    {
        if (!LocalPlayer.IsIndonesia())
        {
            level?.SetActive(false);
            homeIcon?.SetActive(true);
        }
        else
        {
            level?.SetActive(true);
            homeIcon?.SetActive(false);
        }
        cashIcon?.SetActive(true);
        // The entry bubble sits elsewhere for the two layouts.
        if (luckyBoxEnter is { ActiveSelf: true }) TryLuckyBoxEnterShow();
    }
}
