using System.Globalization;
using System.Numerics;
using Link;
using Velvora.Engine.Components;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Player;

namespace Velvora.Game.Slots;

/// <summary>
/// The link round: keeps the round's record, shows the re-spin counter and holds a lock overlay (a symbol cell)
/// over every locked coin, so the coin stays in view while the reel cell under it spins. Its object shares its
/// origin and axes with the reel content. Main thread only.
/// </summary>
public class LinkController : Component
{
    public SceneObject? title;
    public Label? titleText;
    public LinkInfo? linkInfo;

    /// <summary>The lock overlays [row][column]; an empty entry is an unlocked cell. None outside a round.</summary>
    public LinkSlotsItemController?[][]? links;

    public void SetLinkInfo(LinkInfo? info)
    {
        linkInfo = info;
        title?.SetActive(info is not null);
        if (info is not null && titleText is not null) titleText.Text = info.progress.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A round is under way: a record with re-spins left.</summary>
    public bool IsLinking() => linkInfo is { progress: > 0 };

    public void Init(int row, int column)
    {
        if (links is not null) return;
        links = new LinkSlotsItemController?[row][];
        for (int r = 0; r < row; r++) links[r] = new LinkSlotsItemController?[column];
    }

    public bool IsLinked(int row, int column)
        => links is not null && row >= 0 && row < links.Length && column >= 0 && column < links[row].Length && links[row][column] is not null;

    /// <summary>Locks a cell that shows a coin: an overlay with the coin, its border and the linking animation.</summary>
    public void SetLinked(int row, int column, LinkSlotsItem? item)
    {
        if (links is null || item is null || !item.IsLinkSymbol()) return;
        var reels = GameManager.Instance?.GetSlotsController();
        if (reels is null) return;
        var record = LinkSlotsItemPool.Dequeue(item.Symbol, false);
        var p = reels.GetSlotPosition(row, column);
        var overlay = links[row][column];
        if (overlay is null)
        {
            overlay = reels.NewSlotsItemController();
            links[row][column] = overlay;
        }
        var o = overlay.Object;
        o.SetParent(Object);
        o.Rect.LocalPosition = p;
        o.Rect.LocalScale = Vector2.One;
        o.SetActive(true);
        reels.RefreshSlotsItemOnContent(overlay, record, false);
        overlay.OnLinked();
        overlay.OnLinking();
    }

    /// <summary>Destroys every overlay and forgets the grid.</summary>
    public void ClearLink()
    {
        if (links is null) return;
        foreach (var row in links)
            foreach (var overlay in row)
                overlay?.Object.Destroy();
        links = null;
    }

    /// <summary>Coins lit, everything else dimmed, on every reel cell.</summary>
    public void OnLinkStarted(LinkSlots slots)
    {
        var reels = GameManager.Instance?.GetSlotsController();
        if (reels is null) return;
        for (int c = 0; c < slots.GetColumn(); c++)
            foreach (var cell in reels.GetColumnAllItem(c))
                cell?.OnLinkStarted();
    }

    /// <summary>Starts the collect of the ended round.</summary>
    public void OnLinkedEnded(LinkInfo link)
    {
        GameManager.Instance?.GetAnimatorManager()?.ShowLinked(link, links);
    }

    /// <summary>The collect and the link-end answer are both done: the reward chain takes over.</summary>
    public void OnLinkAnimatorEnded(SlotsBean bean)
    {
        var gm = GameManager.Instance;
        var reels = gm?.GetSlotsController();
        if (reels is not null)
            for (int c = 0; c < reels.Columns.Count; c++)
                foreach (var cell in reels.GetColumnAllItem(c))
                    cell?.SetIconLight(true);
        LocalPlayer.UpdateBalance(bean.balance);
        LocalPlayer.UpdateLifeBean(bean.life);
        SetLinkInfo(null);
        reels?.Model.PlayChipsRewardAnimator(bean);
    }
}
