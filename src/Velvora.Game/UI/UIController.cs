using Link;
using Velvora.Engine.Components;
using Velvora.Game.Core;
using Velvora.Game.Player;

namespace Velvora.Game.UI;

/// <summary>
/// The main-screen HUD of the slot scene: balances, lives or free-spin progress, the round's win counters, the
/// bonus panel, the wheel, the skill bubble, the piggy bank, the lucky-box entry, the level panel and the
/// offerwall entry. It holds every pop-up window of the scene; the static <c>Show…</c> operations are the only way
/// to open them. One per slot scene (<see cref="Instance"/>). Main thread only.
/// </summary>
public partial class UIController : Component
{
    /// <summary>The HUD of the slot scene that is loaded now.</summary>
    public static UIController? Instance { get; private set; }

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

    /// <summary>The two balances and the round's win counters.</summary>
    public MoneyRoll moneyRoll = null!, tempMoney = null!;
    public ChipsRoll chipsRoll = null!, tempChips = null!;

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Arms the 0.4 s idle timer (a window finished hiding).</summary>
    public void TryTriggerIdle() => idleTime = 0.4f;

    /// <summary>Runs and clears the pending idle listener.</summary>
    public void OnUIStackIdle()
    {
        var l = idleListener;
        idleListener = null;
        l.IInvoke();
    }
}
