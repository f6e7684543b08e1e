using System.Numerics;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Presentation.Widgets;

namespace Velvora.Game.UI;

/// <summary>
/// The pay table: four pages side by side on a strip, paged with the left and right buttons (or dragged with one
/// finger, snapping to the nearest page), with a dot per page. Reopens on the page the player left. Main thread.
/// </summary>
public sealed partial class Help : UIBase
{
    /// <summary>Openings since the process started (the session summary reports them).</summary>
    public static int Opened { get; private set; }

    public const int PageCount = 4;

    public RectTransform? parentContent;
    public readonly List<RectTransform> content = new();
    public readonly List<Image> indecator = new();
    public Sprite? selected, noSelected;
    public float width;
    public int index;

    /// <summary>Times a page was selected (paging, and the first page when the window starts).</summary>
    public int PagesShown { get; private set; }

    /// <summary>The pay table shown on the pages; rebuilt when the server sent a newer configuration.</summary>
    public PayTable? Table { get; private set; }

    internal static void ResetCountsForTests() => Opened = 0;

    private bool _started;

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        Layout();
        SelectPage(0);
    }

    /// <summary>Sizes the strip and the pages to the window's width (called once the window is on screen).</summary>
    public void Layout()
    {
        width = Rect.Size.X;
        float height = Rect.Size.Y;
        if (parentContent is { } strip)
        {
            strip.SetSizeAroundPivot(new Vector2(PageCount * width, height));
            for (int i = 0; i < content.Count; i++)
            {
                content[i].SetSizeAroundPivot(new Vector2(width, height));
                content[i].AnchoredPosition = new Vector2(width * (i + 0.5f), 0);
            }
        }
        if (Object.GetComponentInChildren<PagerView>() is { } pager)
        {
            pager.maxX = -0.5f * width;
            pager.minX = -0.5f * width - (PageCount - 1) * width;
        }
    }

    // The window can change shape while the help is open or between openings: pages a stale width apart would
    // let a neighbour's edge show beside the page during a drag, or leave the page off centre.
    protected override void Update()
    {
        if (!_started || Rect.Size.X == width) return;
        Layout();
        if (parentContent is { } strip) strip.LocalPosition = new Vector2(-0.5f * width - index * width, strip.LocalPosition.Y);
    }

    /// <summary>Shows page <paramref name="i"/> at once and marks its dot.</summary>
    public void SelectPage(int i)
    {
        index = i;
        PagesShown++;
        for (int j = 0; j < indecator.Count; j++) indecator[j].Sprite = j == i ? selected : noSelected;
        // Only the page on screen is drawn; a drag shows them all while it lasts.
        for (int j = 0; j < content.Count; j++) content[j].Owner.SetActive(j == i);
        if (parentContent is { } strip) strip.LocalPosition = new Vector2(-0.5f * width - i * width, strip.LocalPosition.Y);
    }

    protected override void OnShow(bool ani, object?[] data)
    {
        Opened++;
        RefreshTable();
        base.OnShow(ani, data);
    }

    public void OnLeftClicked()
    {
        if (index > 0) SelectPage(index - 1);
    }

    public void OnRightClicked()
    {
        if (index <= PageCount - 2) SelectPage(index + 1);
    }

    public void OnBackClicked() => Hide(false);

    // The hide has no animation: Escape closes the same way as the back button.
    public override void OnEscape() => Hide(false);

    /// <summary>A drag began: the neighbouring pages slide into view with the finger.</summary>
    public void OnDragBegan()
    {
        foreach (var page in content) page.Owner.SetActive(true);
    }

    /// <summary>A drag ended with the strip at <paramref name="x"/>: the nearest page is shown.</summary>
    public void OnDragEnded(float x)
    {
        if (width <= 0) return;
        int page = (int)MathF.Round((-x - 0.5f * width) / width);
        SelectPage(Math.Clamp(page, 0, PageCount - 1));
    }
}
