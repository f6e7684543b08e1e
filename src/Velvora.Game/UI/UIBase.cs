using System.Numerics;
using Velvora.Engine.Components;
using Velvora.Engine.Scene;
using Velvora.Engine.Tweens;

namespace Velvora.Game.UI;

/// <summary>
/// Base of every pop-up window. A window is hidden (its object inactive) until <see cref="Show"/>; it counts as
/// open from an accepted Show until the matching Hide, even while its pop animation still runs.
/// <para>Hook order: Show → <see cref="OnShow"/> → (pop-in, 0.3 s real time) → <see cref="OnShowAnimatorFinished"/>;
/// Hide → <see cref="OnHide"/> → (pop-out, 0.2 s real time) → <see cref="OnHideAnimatorFinished"/>.</para>
/// Main thread only.
/// </summary>
public abstract class UIBase : Component
{
    public const float PopInSeconds = 0.3f;
    public const float PopOutSeconds = 0.2f;

    /// <summary>Windows opened and not yet asked to close.</summary>
    public static int windowCount;

    /// <summary>Windows accepted by <see cref="Show"/> since the process started (the session summary reads it).</summary>
    public static int TotalOpened { get; private set; }

    // Open windows in the order they were shown; the last is the top one (Escape closes it).
    private static readonly List<UIBase> s_open = new();

    /// <summary>This window is open.</summary>
    public bool showing;

    private readonly Action _shown;
    private readonly Action _hidden;

    protected UIBase()
    {
        _shown = OnShowAnimatorFinished;
        _hidden = OnHideAnimatorFinished;
    }

    public static int GetWindowCount() => windowCount;

    /// <summary>The window shown last that is still open, or none.</summary>
    public static UIBase? TopWindow => s_open.Count > 0 ? s_open[^1] : null;

    public bool IsShowing() => showing;

    /// <summary>Opens the window with its arguments; a window that is already open ignores the call and its arguments.</summary>
    public void Show(bool ani = true, params object?[] data)
    {
        if (showing) return;
        windowCount += 1;
        TotalOpened += 1;
        showing = true;
        s_open.Add(this);
        Object.SetActive(true);
        // Drawn above the windows opened before it.
        Object.SetAsLastSibling();
        OnShow(ani, data);
    }

    /// <summary>Closes an open window; a hidden window ignores it.</summary>
    public void Hide(bool ani = true)
    {
        if (!showing) return;
        windowCount -= 1;
        showing = false;
        s_open.Remove(this);
        OnHide(ani);
    }

    /// <summary>What Escape does to the top window; by default it closes it with animation.</summary>
    public virtual void OnEscape() => Hide(true);

    /// <summary>Closes the top window (Escape on desktop). False when none is open.</summary>
    public static bool CloseTopWindow()
    {
        var top = TopWindow;
        if (top is null) return false;
        top.OnEscape();
        return true;
    }

    protected virtual void OnShow(bool ani, object?[] data)
    {
        if (ani)
        {
            PopIn();
            return;
        }
        Rect.LocalScale = Vector2.One;
        Rect.AnchoredPosition = Vector2.Zero;
        // The last pop-out left the popping rectangle at scale 0; without this the window opens invisible.
        var popped = GetAniRect();
        if (popped != Rect)
        {
            popped.KillTweens();
            popped.LocalScale = Vector2.One;
        }
        OnShowAnimatorFinished();
    }

    protected virtual void OnHide(bool ani)
    {
        if (ani) PopOut();
        else OnHideAnimatorFinished();
    }

    /// <summary>The rectangle that pops in and out. Concrete windows use their child "Content".</summary>
    protected virtual RectTransform GetAniRect() => Rect;

    /// <summary>The child named <paramref name="path"/>'s rectangle, or the window's own when it has none.</summary>
    protected RectTransform ChildRect(string path) => Object.Find(path)?.Rect ?? Rect;

    protected virtual void PopIn()
    {
        var r = GetAniRect();
        r.KillTweens();
        r.LocalScale = new Vector2(0, 0);
        r.ScaleTo(1, PopInSeconds).SetRealTime().OnComplete(_shown);
    }

    protected virtual void PopOut()
    {
        var r = GetAniRect();
        r.KillTweens();
        r.ScaleTo(0, PopOutSeconds).SetRealTime().OnComplete(_hidden);
    }

    /// <summary>
    /// The server keeps refusing what this window asks: its state is not the window's. Closes the window and signs in
    /// again, which reads the state afresh and reopens a round the server still holds, so the player is never locked out.
    /// </summary>
    protected void SignInAgain(int refusals)
    {
        Core.PLog.Log(Object.Name + ": the server refused " + refusals + " times in a row; signing in again");
        Hide(false);
        Scenes.Splash.Restart();
    }

    protected virtual void OnShowAnimatorFinished() { }

    /// <summary>Fully hidden: the object is deactivated and the HUD's idle timer armed.</summary>
    protected virtual void OnHideAnimatorFinished()
    {
        Object.SetActive(false);
        UIController.Instance?.TryTriggerIdle();
    }

    /// <summary>A window destroyed while open (scene unload, restart) no longer counts as open.</summary>
    protected override void OnDestroy()
    {
        if (!showing) return;
        showing = false;
        windowCount -= 1;
        s_open.Remove(this);
    }

    internal static void ResetForTests()
    {
        windowCount = 0;
        TotalOpened = 0;
        s_open.Clear();
    }
}
