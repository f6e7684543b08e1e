using System.Numerics;
using Link;
using Tov.Messenge;
using Velvora.Engine.Animation;
using Velvora.Engine.Components;
using Velvora.Engine.Platform;
using Velvora.Engine.Rendering;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Player;

namespace Velvora.Game.UI;

/// <summary>
/// The main-screen HUD of the slot scene: balances, lives or free-spin progress, the round's win counters, the
/// bonus panel, the wheel, the skill bubble, the piggy bank, the lucky-box entry, the level panel and the
/// offerwall entry. It holds every pop-up window of the scene; the static <c>Show…</c> operations are the only way
/// to open them. One per slot scene (<see cref="Instance"/>).
/// <para>Every frame, in this order: lives labels, background cycle, wheel stars, skill cycle, piggy-bank cycle,
/// then the idle, lucky-box and entry-bubble timers. Main thread only; event handlers run from the event bus.</para>
/// </summary>
public partial class UIController : Component
{
    public const float IdleDelay = 0.4f;

    /// <summary>The HUD of the slot scene that is loaded now.</summary>
    public static UIController? Instance { get; private set; }

    // ---- widgets (set by the scene's builder) ----
    public MoneyRoll moneyRoll = null!, tempMoney = null!;
    public ChipsRoll chipsRoll = null!, tempChips = null!;
    public Image? moneyIcon, moneyTempIcon;
    public SceneObject? homeIcon, cashIcon;
    public Label? spinCount, spinTime;
    public Animator? bgAni;
    public SceneObject? bonus;
    public Label? bonusText;
    public Image? bonusIcon, bonusPro;
    public Animator? bonusProgre;
    public ObjectTemplate? bonusEffectTemplate;
    public SceneObject? effect;
    public Label? wheelLevel;
    public Image? wheelPro;
    public List<SceneObject> starWheel = new();
    public SceneObject? skillParent;
    public Image? skillIcon;
    public Label? skillCount;
    public List<Sprite?> skillIcons = new();
    public Image? pigIcon;
    public SceneObject? helpIcon;
    public ParticleEmitter? pigAni;
    public SceneObject? luckyBoxEnter;
    public SceneObject? offerwall, offerwallMulti;
    public SceneObject? spinIcon;
    public SceneObject? level, levelEnter;

    /// <summary>The money sprite of the sprite set (the builder supplies it).</summary>
    public Sprite? moneySprite;

    // ---- windows (one of each in the scene) ----
    public UIBase? freeSpin, freeSpinEnded, linked, linkAd, bonusGame, bonusAnother, help, cash, idCash, settings,
        lifeAd, wheel, skill, pig, luckyBox, star, levelReward;

    // ---- state ----
    public float nextWheelStarTime;
    public bool skillReached;
    public bool skillRelease;
    public float skillTime;
    public int currentSkillId;
    public float triggerTime;
    public float triggerEnterTime;
    public int triggerSpin;
    public float pigAniTime;
    public float pigTime;
    public bool bonusHide;
    public int lastSpinCount;
    public float lastSpinTime;
    public int bonusRate = -1;
    public FreeSpinInfo? freeSpinInfo;
    public float bgAniTime;
    public Action? idleListener;
    public float idleTime;

    private readonly Action _onBalanceChanged, _onWheelChanged, _onSkillReached, _onSkillChanged, _onOrganicFetched, _onLevelChanged;
    private readonly Action<InputFrame> _onKeys;
    private bool _registered;

    public UIController()
    {
        _onBalanceChanged = OnBalanceChanged;
        _onWheelChanged = UpdateWheel;
        _onSkillReached = OnSkillReached;
        _onSkillChanged = OnSkillStateChanged;
        _onOrganicFetched = OnOrganicFetched;
        _onLevelChanged = UpdateLevel;
        _onKeys = OnKeys;
    }

    protected override void Awake()
    {
        Instance = this;
        // Space and Enter must not spin the reels behind a window or an ad.
        Slots.SpinController.KeyboardBlocked = static () => UIBase.GetWindowCount() > 0 || Sdk.AdPlayer.IsPlaying;
    }

    protected override void Start()
    {
        if (bgAni is not null)
        {
            var size = Rect.Size;
            bgAni.Rect.LocalScale = new Vector2(size.X / 960f * 100f, size.Y / 540f * 100f) / 100f;
        }
        triggerTime = RandomTool.Get(120, 240);
        if (spinIcon is not null)
        {
            spinIcon.Rect.KillTweens();
            spinIcon.Rect.LocalRotation = 0;
            // Clockwise on screen: the layout's rotation is counter-clockwise.
            spinIcon.Rect.RotateTo(-360f, 3f).SetEase(Ease.Linear).SetLoops(-1).SetRealTime();
        }
        moneyRoll.DirectToFloat(LocalPlayer.GetMoney());
        chipsRoll.DirectTo(LocalPlayer.GetChips());
        UpdateSpin(true);
        ResetTempReward();
        if (offerwall is not null)
        {
            bool on = LocalPlayer.IsOfferwallEnable();
            offerwall.SetActive(on);
            if (on) offerwallMulti?.SetActive(LocalPlayer.IsOfferwallDoubled());
        }
        UpdateLevel();
        if (moneyIcon is not null) moneyIcon.Sprite = moneySprite;
        if (moneyTempIcon is not null) moneyTempIcon.Sprite = moneySprite;
        Messenger.Register(EventKeys.BalanceChanged, _onBalanceChanged);
        Messenger.Register(EventKeys.WheelChanged, _onWheelChanged);
        Messenger.Register(EventKeys.SkillReached, _onSkillReached);
        Messenger.Register(EventKeys.SkillChanged, _onSkillChanged);
        UpdateWheel();
        OnClaimPig(true);
        OnSkillStateChanged();
        OnOrganicFetched();
        TryLuckyBoxEnterShow();
        Messenger.Register(EventKeys.OrganicFetched, _onOrganicFetched);
        Messenger.Register(EventKeys.LevelInfoChanged, _onLevelChanged);
        if (Engine is { } engine) engine.KeysPressed += _onKeys;
        _registered = true;
    }

    /// <summary>Escape closes the ad on screen, else the window on top.</summary>
    private void OnKeys(InputFrame input)
    {
        if (!input.WasPressed(Key.Escape)) return;
        if (Sdk.AdPlayer.IsPlaying) Sdk.AdPlayer.Close();
        else UIBase.CloseTopWindow();
    }

    protected override void OnDestroy()
    {
        if (_registered)
        {
            _registered = false;
            Messenger.UnRegister(EventKeys.BalanceChanged, _onBalanceChanged);
            Messenger.UnRegister(EventKeys.WheelChanged, _onWheelChanged);
            Messenger.UnRegister(EventKeys.SkillReached, _onSkillReached);
            Messenger.UnRegister(EventKeys.SkillChanged, _onSkillChanged);
            Messenger.UnRegister(EventKeys.OrganicFetched, _onOrganicFetched);
            Messenger.UnRegister(EventKeys.LevelInfoChanged, _onLevelChanged);
            if (Engine is { } engine) engine.KeysPressed -= _onKeys;
        }
        UnhookRounds();
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        float realDt = Time.RealDeltaTime;
        HookRounds();
        UpdateSpin(false);
        UpdateBgAni(dt);
        UpdateWheelStars(dt);
        UpdateSkill(dt);
        UpdatePig(dt);
        UpdateTimers(dt, realDt);
        UpdateLoginChain(realDt);
    }

    private void UpdateTimers(float dt, float realDt)
    {
        if (idleTime > 0)
        {
            idleTime -= realDt;
            if (idleTime <= 0) OnUIStackIdle();
        }
        if (triggerTime > 0)
        {
            triggerTime -= realDt;
            if (triggerTime <= 0)
            {
                if (luckyBox is not { showing: true }) ShowLuckyBox();
                triggerTime = RandomTool.Get(120, 240);
            }
        }
        if (triggerEnterTime > 0)
        {
            triggerEnterTime -= dt;
            if (triggerEnterTime <= 0) TryLuckyBoxEnterShow();
        }
    }

    /// <summary>Arms the 0.4 s idle timer (a window finished hiding).</summary>
    public void TryTriggerIdle() => idleTime = IdleDelay;

    /// <summary>Runs and clears the pending idle listener.</summary>
    public void OnUIStackIdle()
    {
        var l = idleListener;
        idleListener = null;
        l.IInvoke();
    }

    /// <summary>
    /// The login pop-up chain: the wheel when free wheel spins remain, then the piggy bank, each after the previous
    /// window has closed. False when <paramref name="order"/> is past the chain.
    /// </summary>
    public bool LoginPop(int order = 0)
    {
        if (order == 0)
        {
            if (LocalPlayer.GetWheelRemain() >= 1)
            {
                ShowWheel();
                idleListener = () => LoginPop(1);
                return true;
            }
            order = 1;
        }
        if (order == 1)
        {
            ShowPig();
            idleListener = () => LoginPop(2);
            return true;
        }
        return false;
    }

    private static void SetActive(SceneObject? o, bool on) => o?.SetActive(on);

    private static void SetActive(Component? c, bool on) => c?.Object.SetActive(on);
}
