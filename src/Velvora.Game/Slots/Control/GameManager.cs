using Velvora.Game.Scenes;
using Velvora.Game.UI;

namespace Velvora.Game.Slots;

/// <summary>
/// The slot scene's root: holds every controller of the machine and the HUD and hands them to the rest of the
/// game through <see cref="Instance"/>. The scene's builder sets the references before the scene goes live.
/// </summary>
public partial class GameManager : BaseGameManager
{
    /// <summary>The current scene root; none outside the slot scene.</summary>
    public static GameManager? Instance { get; private set; }

    public SpriteManager? spriteManager;
    public LinkSlotsController? slotsController;
    public LinkController? linkController;
    public LineController? lineController;
    public UIController? uIController;
    public SpinController? spinController;
    public EffectManager? effectManager;
    public AnimatorManager? animatorManager;
    public LightController? lightController;
    public SymbolRandomConfig normalRandomConfig = SymbolWeights.Normal();
    public SymbolRandomConfig freespinRandomConfig = SymbolWeights.FreeSpin();
    public GamePoolManager? gamePoolManager;
    public LoadingServer? loadingServer;

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        StopPauseNotices();
        base.OnDestroy();
    }

    public SymbolRandomConfig GetSymbolRandomConfig(bool freespin = false) => freespin ? freespinRandomConfig : normalRandomConfig;

    public Velvora.Engine.Resources.Sprite? GetSlotsSprite(SlotsSymbol symbol) => spriteManager?.GetSlotsSprite(symbol);

    public LinkSlotsController? GetSlotsController() => slotsController;
    public SpriteManager? GetSpriteManager() => spriteManager;
    public LinkController? GetLinkController() => linkController;
    public LineController? GetLineController() => lineController;
    public UIController? GetUIController() => uIController;
    public SpinController? GetSpinController() => spinController;
    public EffectManager? GetEffectManager() => effectManager;
    public AnimatorManager? GetAnimatorManager() => animatorManager;
    public LightController? GetLightController() => lightController;
    public GamePoolManager? GetGamePoolManager() => gamePoolManager;

    public void RunSlots() => slotsController?.StartSlots();

    public void StopSlots(bool delayed = false) => slotsController?.StopSlots(delayed);

    /// <summary>The blocking wait indicator after <paramref name="delay"/> seconds (windows waiting for the server).</summary>
    public static void ShowLoading(float delay = 0)
    {
        if (Instance?.loadingServer is { } l) l.ShowLoading(delay);
    }

    public static void DismissLoading()
    {
        if (Instance?.loadingServer is { } l) l.Dismiss();
    }
}
