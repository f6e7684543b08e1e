/*
 * OnShow expects a CashItemInfo and then the offer's row; if either is missing or of another type,
 * the window closes at once without animation. Otherwise it sets the text and swaps the old
 * preview for a new one.
 */
using System.Numerics;
using Link;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;

namespace Velvora.Game.UI;

/// <summary>What is still missing for an offer, in the server's words, beside a copy of the offer's card.</summary>
public sealed class IDCashPrompt : UIBase
{
    public static readonly Vector2 PreviewPosition = new(-350, -25);
    public const float PreviewScale = 0.75f;

    /// <summary>"Content/Desc".</summary>
    public Label? desc;

    public SceneObject? preObject;

    protected override RectTransform GetAniRect() => ChildRect("Content");

    protected override void OnShow(bool ani, object?[] data)
    {
        if (data.Length < 2 || data[0] is not CashItemInfo info || data[1] is not SceneObject row)
        {
            Hide(false);
            return;
        }
        base.OnShow(ani, data);
        // A preview from an earlier showing is still held here, and would stay under Content
        // beside the new one.
        preObject?.Destroy();
        if (desc != null) desc.Text = info.desc ?? "";
        preObject = CashWindowsBuilder.Preview(row, Object.Find("Content")!, PreviewPosition, PreviewScale);
    }

    public void OnClose() => Hide(true);
}
