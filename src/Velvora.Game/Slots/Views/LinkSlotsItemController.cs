using System.Numerics;
using Velvora.Engine.Platform;
using Velvora.Engine.Scene;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Presentation;
using Velvora.Game.UI;

namespace Velvora.Game.Slots;

/// <summary>
/// The view of one symbol cell (also used for the link round's lock overlays): the sprite, blurred while a filler
/// scrolls on devices that allow it, the dark veil when the cell is not part of a win, the win plate and effects,
/// and the symbol's icon animation. Main thread only; tweens run on real time.
/// </summary>
public partial class LinkSlotsItemController : SlotsItemController<LinkSlotsItem>
{
    public const float WinPlateSize = 400f;
    public const string LinkingName = "Linking";

    /// <summary>Scale of icon animations on the cell (they are authored in layout units).</summary>
    public static Vector2 IconAnimationScale = Vector2.One;

    public Image? icon;
    public Image? bg;
    public SceneObject? mask;
    public RectClip? rectMask;

    /// <summary>The material a filler's icon gets while it scrolls.</summary>
    public MaterialKind blur = MaterialKind.Blur;

    public IconEffect? iconEffect;
    public List<SceneObject>? leaks;

    /// <summary>The icon shows a scrolling filler with the blur look (the reel controller picks the blurred picture).</summary>
    public bool Blurred { get; private set; }

    /// <summary>The dark veil is down.</summary>
    public bool IsDimmed => mask is { ActiveSelf: true };

    private static LinkController? Link => GameManager.Instance?.GetLinkController();

    private static bool Linking => Link?.IsLinking() == true;

    public override void OnSlotsStarted(int column)
    {
        Object.SetActive(true);
        base.OnSlotsStarted(column);
        bg?.Object.SetActive(false);
        OnClearIconEffect();
    }

    public override void OnSlotsItemRefresh(LinkSlotsItem? old, LinkSlotsItem item, bool target)
    {
        if (old is not null && !ReferenceEquals(old, item)) LinkSlotsItemPool.Enqueue(old);
        base.OnSlotsItemRefresh(old, item, target);
        bool lit;
        Blurred = false;
        if (Linking)
        {
            lit = item.IsLinkSymbol();
        }
        else
        {
            if (DeviceUtils.IsUseBlurShader() && icon is not null)
            {
                Blurred = !target;
                icon.Material = target ? MaterialKind.None : blur;
            }
            lit = true;
        }
        SetIconLight(lit);
    }

    public override void OnSlotsEnded(int column)
    {
        if (icon is not null) icon.Material = MaterialKind.None;
        Blurred = false;
        if (!Target)
        {
            Object.SetActive(false);
            return;
        }
        if (Linking || SlotsItem is null) return;
        if (SlotsItem.IsBonusSymbol()) UIController.EffectBonus(Rect.WorldPosition, column);
        if (SlotsItem.Symbol.IsSpecial())
        {
            var effects = GameManager.Instance?.GetEffectManager();
            if (effects is not null) OnIconEffect(effects.GetEffect(SlotsItem.Symbol));
            AudioManager.PlayWild();
        }
    }

    public void SetIconLight(bool light)
    {
        mask?.SetActive(!light);
        if (rectMask is not null) rectMask.Enabled = !light;
    }

    public bool IsSpecialSymbol() => SlotsItem is not null && SlotsItem.Symbol.IsSpecial();

    /// <summary>Lit or dimmed for the win display; with <paramref name="reward"/> the symbol's win effects are added.</summary>
    public void OnPlayRewardEffect(bool selected = false, bool reward = false)
    {
        if (!Linking) SetIconLight(selected);
        if (!reward) OnClearEffect();
        else if (SlotsItem is not null && GameManager.Instance?.GetEffectManager() is { } effects) OnEffect(effects.GetEffect(SlotsItem.Symbol));
    }

    public void OnClearIconEffect()
    {
        if (iconEffect is not null)
        {
            GameManager.Instance?.GetGamePoolManager()?.Into(iconEffect.Object);
            iconEffect = null;
        }
        icon?.Object.SetActive(true);
    }

    /// <summary>Stops the win effects on this cell and hands their objects back; hides the plate.</summary>
    public void OnClearEffect()
    {
        if (leaks is not null)
        {
            Object.KillTweens();
            var pool = GameManager.Instance?.GetGamePoolManager();
            for (int i = 0; i < leaks.Count; i++)
            {
                var o = leaks[i];
                // A finished sweep has gone back already and may be in use on another cell by now.
                if (o.Parent != Object) continue;
                if (pool is not null) pool.Into(o);
                else o.SetActive(false);
            }
            leaks.Clear();
        }
        bg?.Object.SetActive(false);
    }

    /// <summary>The lock border of a locked coin.</summary>
    public void OnLinked()
    {
        if (bg is null) return;
        bg.Sprite = GameManager.Instance?.GetSpriteManager()?.effectBorder;
        bg.Object.SetActive(true);
        bg.SetNativeSize();
    }

    /// <summary>Adds the linking animation to a lock overlay, once.</summary>
    public void OnLinking()
    {
        if (!DeviceUtils.IsIconAnimator()) return;
        var gm = GameManager.Instance;
        var template = gm?.GetEffectManager()?.linkEffectTemplate;
        var pool = gm?.GetGamePoolManager();
        if (template is null || pool is null || Object.Find(LinkingName) is not null) return;
        var o = pool.Offer(GamePoolManager.Linking, template);
        o.SetParent(Object);
        o.Name = LinkingName;
        mask?.SetAsLastSibling();
        o.Rect.LocalPosition = Vector2.Zero;
        o.Rect.LocalScale = IconAnimationScale;
        o.SetActive(true);
        o.GetComponent<IconEffect>()?.PlayEnterAni();
    }

    public void OnLinkStarted() => SetIconLight(SlotsItem is not null && SlotsItem.IsLinkSymbol());

    public void OnLinkEnded() => SetIconLight(true);
}
