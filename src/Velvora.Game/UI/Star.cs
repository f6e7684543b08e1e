/*
 * Builds and runs the rating prompt. Create makes the hidden window with five star images and a
 * submit button; each opening clears the previous choice and hooks up the star clicks again. A
 * click stores the rating in star and restores the grayed submit button, and OnSubmit then reports
 * the rating, records it, and either thanks the player or opens the store page before hiding.
 */
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Sdk;
using Velvora.Game.Slots;

namespace Velvora.Game.UI;

/// <summary>
/// The five-star rating prompt: the player picks a rating and submits it; below five a thank-you toast, at five the
/// game's store page. Closing records nothing. Main thread.
/// </summary>
public sealed class Star : UIBase
{
    /// <summary>Openings since the process started (the session summary reports them).</summary>
    public static int Opened { get; private set; }

    public const string ThanksText = "Thank you for rating us.";

    /// <summary>
    /// In rating order: the image at index i stands for rating i + 1.
    /// </summary>
    public readonly List<Image> images = new();
    public Sprite? select, unselect;
    public Image? button;

    /// <summary>The chosen rating 1..5; −1 while none is chosen.</summary>
    public int star = -1;

    /// <summary>Ratings submitted since the process started.</summary>
    public static int Submitted { get; private set; }

    internal static void ResetCountsForTests()
    {
        Submitted = 0;
        Opened = 0;
    }

    public static Star Create(GameEngine engine, SceneObject parent)
    {
        var o = parent.AddChild("Star");
        o.SetActive(false);
        var w = o.AddComponent<Star>();
        var content = WindowFrame.Build(engine, w, "rate_us", new Vector2(1000, 600), onClose: w.OnCloseClicked);
        var desc = UiKit.Text(content, "Desc", Localization.GetString("rate_us_desc") ?? "", new Vector2(0, 130), new Vector2(820, 120), 40);
        desc.Object.AddComponent<LocalizedText>().key = "rate_us_desc";
        w.select = UiKit.Sprite(engine, "star_on");
        w.unselect = UiKit.Sprite(engine, "star_off");
        for (int i = 0; i < 5; i++)
        {
            // Spaced 150 apart around the centre: i = 0 to 4 gives x = -300, -150, 0, 150, 300.
            var img = UiKit.Image(content, "Star" + (i + 1), w.unselect, new Vector2((i - 2) * 150, -20), new Vector2(130, 130));
            img.RaycastTarget = true;
            var b = img.Object.AddComponent<Button>();
            b.TargetGraphic = img;
            w.images.Add(img);
        }
        var submit = UiKit.CaptionButton(content, "Submit", UiKit.Sprite(engine, "btn_green"), Localization.GetString("submit") ?? "SUBMIT", new Vector2(0, -190), new Vector2(320, 110), w.OnSubmit);
        submit.Object.Find("Text")!.AddComponent<LocalizedText>().key = "submit";
        // Kept so that OnShow can gray the button and OnStarClicked can restore it.
        w.button = submit.Object.GetComponent<Image>();
        return w;
    }

    protected override Engine.Scene.RectTransform GetAniRect() => ChildRect("Content");

    protected override void OnShow(bool ani, object?[] data)
    {
        Opened++;
        base.OnShow(ani, data);
        // Stays gray until a star is clicked; OnSubmit also checks star itself, so it does not
        // depend on this look.
        UIGray.SetUIGray(button);
        star = -1;
        foreach (var img in images)
        {
            img.Sprite = unselect;
            if (img.Object.GetComponent<Button>() is not { } b) continue;
            // The window is reused, so handlers from the last opening must go first; otherwise one
            // click would run OnStarClicked once per opening so far.
            b.RemoveAllClickListeners();
            var clicked = img;
            b.Clicked += () => OnStarClicked(clicked);
        }
    }

    /// <summary>Marks every star up to <paramref name="clicked"/> and takes its position as the rating.</summary>
    public void OnStarClicked(Image clicked)
    {
        // Turns true just past the clicked star. Clicking the third lights indexes 0 to 2, sets
        // star to 3 and unlights 3 and 4, so a lower second choice also works.
        bool after = false;
        for (int i = 0; i < images.Count; i++)
        {
            images[i].Sprite = after ? unselect : select;
            if (images[i] == clicked)
            {
                star = i + 1;
                after = true;
            }
        }
        UIGray.Recovery(button);
    }

    public void OnSubmit()
    {
        // Still -1 when no star has been clicked: nothing is sent and the window stays open.
        if (star <= 0) return;
        SdkManager.TrackEvent(string.Format("Star1_click_{0}", star));
        LocalSettings.Instance.RecordStar(star);
        Submitted++;
        if (star < 5) Toast.Message(ThanksText);
        else Settings.Open(GameDeploymentSettings.Current.StoreUrl);
        Hide(true);
    }

    public void OnCloseClicked() => Hide(true);
}
