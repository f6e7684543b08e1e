using System.Numerics;
using Velvora.Engine.Components;
using Velvora.Engine.Input;
using Velvora.Engine.Platform;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;
using Velvora.Game.Player;
using Velvora.Game.UI;

namespace Velvora.Game.Slots;

/// <summary>
/// The spin button. A tap starts a spin; once the answer is in and a second has passed it turns into a stop
/// button; it stops the reels by itself 0.8 s after the answer (0.01 s in a link round); holding it for 0.3 s
/// switches auto-spin on; a hint points at it while the player is idle. Space and Enter press it on desktop.
/// Pointer events arrive in the input phase in the order press, release, click, leave; all main thread.
/// </summary>
public partial class SpinController : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const float MinSpinTime = 1.0f;
    public const float AutoStopDelay = 0.8f;
    public const float LinkAutoStopDelay = 0.01f;
    public const float HoldForAutoSpin = 0.3f;
    public const float ShortPress = 1f;
    public const int GuideCount = 5;
    public const float FirstGuideDelay = 2f;
    public const float GuideDelay = 15f;
    public const float GuideTweenTime = 0.2f;

    /// <summary>Degrees per second the auto-spin ring turns.</summary>
    public float rotateSpeed = 90f;

    public Sprite? enableSprite, disableSprite, stopSprite;
    public SceneObject? rotate;

    /// <summary>The part of the indicator that turns while auto-spin is on (the indicator itself when unset).</summary>
    public SceneObject? rotateSpinner;
    public SceneObject? guide;
    public Image? image;

    public bool autoSpin;
    public float spinTime;
    public bool serverReturned;
    public bool running;
    public bool stopReach;
    public float autoStopTime;
    public bool entered, downed;
    public double pressedTime;
    public bool firstTrigger;
    public int guideCount = GuideCount;
    public float guideTime = FirstGuideDelay;

    private Action? _hideGuideDone;
    private Action<InputFrame>? _onKeys;

    /// <summary>Raised whenever the button starts a spin through <see cref="OnSpinClick"/> (the auto-player counts presses).</summary>
    public event Action? SpinStarted;

    /// <summary>True while Space and Enter must not spin: by default while a window is open.</summary>
    public static Func<bool>? KeyboardBlocked { get; set; } = static () => UIBase.GetWindowCount() > 0;

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        _hideGuideDone = () => guide?.SetActive(false);
        _onKeys = OnKeys;
        rotate?.SetActive(autoSpin);
    }

    protected override void OnEnable()
    {
        if (Engine is { } e) e.KeysPressed += _onKeys;
    }

    protected override void OnDisable()
    {
        if (Engine is { } e) e.KeysPressed -= _onKeys;
        downed = entered = false;
    }

    // ---- pointer ----

    public void OnPointerDown(PointerEvent e)
    {
        downed = true;
        pressedTime = Time.RealTime;
        HideGuide();
    }

    public void OnPointerUp(PointerEvent e) => downed = false;

    public void OnPointerEnter(PointerEvent e) => entered = true;

    public void OnPointerExit(PointerEvent e)
    {
        entered = false;
        double hold = Time.RealTime - pressedTime;
        if (firstTrigger)
        {
            if (hold <= ShortPress || autoSpin) SetAutoSpin(false);
        }
        else if (hold <= ShortPress)
        {
            SetAutoSpin(false);
        }
    }

    public void OnPointerClick(PointerEvent e) => Tap();

    /// <summary>A tap (pointer click or keyboard): the button acts, and auto-spin ends unless this press turned it on.</summary>
    public void Tap()
    {
        if (SkipCelebration()) return;
        if (!OnClick()) return;
        if (firstTrigger) firstTrigger = false;
        else SetAutoSpin(false);
    }

    private void OnKeys(InputFrame frame)
    {
        if (!frame.WasPressed(Key.Space) && !frame.WasPressed(Key.Enter)) return;
        if (!IsActiveAndEnabled || Engine?.Pointer.Selected is not null) return;
        if (KeyboardBlocked?.Invoke() == true) return;
        HideGuide();
        Tap();
    }

    // ---- the button ----

    /// <summary>Starts a spin, or stops the reels when it is a stop button; false when the tap is ignored.</summary>
    public bool OnClick()
    {
        HideGuide();
        if (running)
        {
            if (!stopReach) return false;
            stopReach = false;
            autoStopTime = 0;
            UIGray.SetUIGray(image);
            SetFace(disableSprite);
            OnStopClick(false);
            return true;
        }
        running = true;
        SetFace(disableSprite);
        UIGray.SetUIGray(image);
        serverReturned = false;
        spinTime = MinSpinTime;
        OnSpinClick();
        return true;
    }

    /// <summary>The lives check: normal play needs a life, free spins and link re-spins do not.</summary>
    public virtual void OnSpinClick()
    {
        var status = LocalPlayer.GetLocalStatus();
        if (status is { status: 1 } && LocalPlayer.GetLife() < 1)
        {
            SetAutoSpin(false);
            running = false;
            SetFace(enableSprite);
            UIGray.Recovery(image);
            spinTime = 0;
            UIController.ShowLifeAd();
            return;
        }
        SpinStarted?.Invoke();
        GameManager.Instance?.RunSlots();
    }

    public void OnStopClick(bool delayed = false) => GameManager.Instance?.StopSlots(delayed);

    /// <summary>The play answer arrived: arms the automatic stop.</summary>
    public void OnServerReturned(bool linking = false)
    {
        serverReturned = true;
        autoStopTime = linking ? LinkAutoStopDelay : AutoStopDelay;
        TriggerStopCondition();
    }

    public void TriggerStopCondition()
    {
        if (!serverReturned || spinTime > 0) return;
        spinTime = 0;
        UIGray.Recovery(image);
        SetFace(stopSprite);
        stopReach = true;
    }

    /// <summary>All reels rest: no stop any more, the button shows busy.</summary>
    public void OnSlotsBeginStop()
    {
        stopReach = false;
        UIGray.SetUIGray(image);
        SetFace(disableSprite);
    }

    public void SetAutoSpin(bool auto)
    {
        rotate?.SetActive(auto);
        autoSpin = auto;
    }

    /// <summary>The machine releases the button; it presses itself again when asked or while auto-spin is on.</summary>
    public void OnSlotsStopped(bool triggerClick = false)
    {
        UIGray.Recovery(image);
        SetFace(enableSprite);
        running = false;
        stopReach = false;
        if ((triggerClick || autoSpin) && !WaitForCelebration()) OnClick();
    }

    public void TriggerClick() => OnClick();

    /// <summary>The button's state as the face and grey show it.</summary>
    public SpinButtonState State =>
        !running ? SpinButtonState.Ready
        : stopReach ? SpinButtonState.Stoppable
        : SpinButtonState.Busy;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        UpdateCelebrationWait();
        if (spinTime > 0)
        {
            spinTime -= dt;
            TriggerStopCondition();
        }
        if (autoStopTime > 0)
        {
            autoStopTime -= dt;
            if (autoStopTime <= 0)
            {
                spinTime = 0;
                autoStopTime = 0;
                OnStopClick(true);
            }
        }
        if (downed && entered)
        {
            double hold = Time.RealTime - pressedTime;
            if (hold >= HoldForAutoSpin && hold - Time.RealDeltaTime < HoldForAutoSpin && !running)
            {
                firstTrigger = true;
                SetAutoSpin(true);
            }
        }
        if (guideTime > 0 && !running)
        {
            guideTime -= dt;
            if (guideTime <= 0) ShowGuide();
        }
        if (autoSpin && (rotateSpinner ?? rotate) is { } r) r.Rect.LocalRotation = (r.Rect.LocalRotation - rotateSpeed * Time.RealDeltaTime) % 360f;
    }

    // ---- hint ----

    public void ShowGuide()
    {
        if (guideCount <= 0) return;
        guideCount--;
        if (guide is null || guide.ActiveSelf) return;
        guide.SetActive(true);
        guide.Rect.LocalScale = Vector2.Zero;
        guide.KillTweens();
        guide.Rect.ScaleTo(1f, GuideTweenTime).SetEase(Ease.Linear).SetRealTime();
    }

    public void HideGuide()
    {
        if (guide is { ActiveSelf: true } g)
        {
            g.KillTweens();
            g.Rect.ScaleTo(0f, GuideTweenTime).SetEase(Ease.Linear).SetRealTime().OnComplete(_hideGuideDone);
        }
        guideTime = GuideDelay;
    }

    private void SetFace(Sprite? sprite)
    {
        if (image is not null) image.Sprite = LocalizedSprite.For(sprite);
    }
}

/// <summary>What the spin button shows.</summary>
public enum SpinButtonState
{
    /// <summary>Spin face, not grey: a tap spins.</summary>
    Ready,
    /// <summary>Busy face, grey: taps are ignored.</summary>
    Busy,
    /// <summary>Stop face, not grey: a tap stops every column at once.</summary>
    Stoppable,
}
