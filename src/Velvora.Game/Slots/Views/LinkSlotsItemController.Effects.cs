/*
 * Dresses a cell with its win effects, built from objects borrowed from GamePoolManager. OnEffect
 * lists stars and sweeps in leaks, and OnClearEffect later stops their tweens and hands back those
 * still parented to the cell. The icon animation is held apart in iconEffect and goes back through
 * OnClearIconEffect, so clearing the win effects leaves it playing. PoolReturn lets a sweep go
 * back by itself when its tween completes.
 */
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Platform;
using Velvora.Engine.Scene;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;

namespace Velvora.Game.Slots;

public partial class LinkSlotsItemController
{
    /// <summary>Attaches the win effects (stars, sweep, plate, icon animation); they add to those already attached.</summary>
    public void OnEffect(Effect? effect)
    {
        if (effect is not { } e) return;
        // Must exist before AddStar and AddSweep run, as both add to it without a null check.
        leaks ??= new List<SceneObject>(8);
        var gm = GameManager.Instance;
        var pool = gm?.GetGamePoolManager();
        var tweens = Engine?.Tweens;
        // Without a pool or tween manager only the stars and the sweep are skipped; the plate and
        // the icon animation are still tried.
        if (pool is not null && tweens is not null)
        {
            if (e.star is { itemTemplate: { } starTemplate } star)
                foreach (var item in star.items) AddStar(pool, tweens, starTemplate, item);
            if (e.sweep is { itemTemplate: { } sweepTemplate } sweep) AddSweep(pool, sweepTemplate, sweep);
        }
        if (e.bg && bg is not null)
        {
            bg.Sprite = gm?.GetSpriteManager()?.effectBg;
            bg.Object.SetActive(true);
            bg.Rect.Size = new Vector2(WinPlateSize, WinPlateSize);
        }
        // Special symbols already play their animation since their column stopped.
        if (!IsSpecialSymbol()) OnIconEffect(e);
    }

    private void AddStar(GamePoolManager pool, TweenManager tweens, ObjectTemplate template, StarEffectItem item)
    {
        var o = pool.Offer(GamePoolManager.Star, template);
        o.SetParent(Object);
        var r = o.Rect;
        // A pooled star keeps the pose of its last use, so it is reset here in case the keyframe
        // lists are empty.
        r.LocalPosition = Vector2.Zero;
        r.LocalScale = Vector2.One;
        r.LocalRotation = 0;
        var image = o.GetComponent<Image>();
        if (item.points.Count > 0)
        {
            // The first keyframe applies at once, even while the delay runs; only the later ones
            // are tweened. Three points with a time of 0.3 make two steps, 0.6 seconds after the
            // delay. Scale, colour and rotation work alike, each in its own sequence, so they run
            // side by side.
            r.LocalPosition = item.points[0];
            if (item.points.Count > 1)
            {
                var seq = Sequence(tweens, item);
                for (int i = 1; i < item.points.Count; i++) seq.Append(r.LocalMoveTo(item.points[i], item.time).SetEase(Ease.Linear));
            }
        }
        if (item.scale.Count > 0)
        {
            r.LocalScale = item.scale[0];
            if (item.scale.Count > 1)
            {
                var seq = Sequence(tweens, item);
                for (int i = 1; i < item.scale.Count; i++) seq.Append(r.ScaleTo(item.scale[i], item.time).SetEase(Ease.Linear));
            }
        }
        if (image is not null)
        {
            if (item.color.Count > 0)
            {
                image.Color = item.color[0];
                if (item.color.Count > 1)
                {
                    var seq = Sequence(tweens, item);
                    for (int i = 1; i < item.color.Count; i++) seq.Append(image.ColorTo(item.color[i], item.time).SetEase(Ease.Linear));
                }
            }
            else
            {
                // Clears the tint a reused star may still carry.
                image.Color = Color4.White;
            }
        }
        if (item.rotate.Count > 0)
        {
            r.LocalRotation = item.rotate[0];
            if (item.rotate.Count > 1)
            {
                var seq = Sequence(tweens, item);
                for (int i = 1; i < item.rotate.Count; i++) seq.Append(r.RotateTo(item.rotate[i], item.time).SetEase(Ease.Linear));
            }
        }
        // A star does not return itself when its sequences end; it stays on the cell until
        // OnClearEffect.
        leaks!.Add(o);
    }

    // Every effect tween targets the cell, so clearing the cell stops them all.
    private Tween Sequence(TweenManager tweens, StarEffectItem item)
        => tweens.Sequence().SetTarget(Object).SetRealTime().SetDelay(item.delayed);

    private void AddSweep(GamePoolManager pool, ObjectTemplate template, SweepLightEffect sweep)
    {
        var o = pool.Offer(GamePoolManager.Sweep, template);
        o.SetParent(Object);
        var r = o.Rect;
        r.LocalScale = sweep.scale;
        if (o.GetComponent<Image>() is { } image) image.Color = sweep.color;
        r.LocalRotation = sweep.rotate;
        r.LocalPosition = sweep.start;
        // A recycled sweep already has the component, so it is added on first use only.
        var back = o.GetComponent<PoolReturn>() ?? o.AddComponent<PoolReturn>();
        r.LocalMoveTo(sweep.end, sweep.time).SetEase(Ease.Linear).SetRealTime().SetDelay(sweep.delayed).SetTarget(Object).OnComplete(back.Return);
        leaks!.Add(o);
    }

    /// <summary>Replaces the static icon by the symbol's icon animation (devices that allow it).</summary>
    public void OnIconEffect(Effect? effect)
    {
        // Without a template the static icon stays visible.
        if (!DeviceUtils.IsIconAnimator() || effect is not { iconTemplate: { } template } e) return;
        icon?.Object.SetActive(false);
        // An animation still attached is replayed from its enter animation instead of borrowing a
        // second one.
        if (iconEffect is null)
        {
            var pool = GameManager.Instance?.GetGamePoolManager();
            if (pool is null) return;
            var o = pool.Offer(GamePoolManager.IconKey(e.symbol), template);
            iconEffect = o.GetComponent<IconEffect>();
            if (iconEffect is null)
            {
                // A template without an IconEffect cannot be played, so its object goes back and
                // the static icon is shown again.
                pool.Into(o);
                icon?.Object.SetActive(true);
                return;
            }
            o.SetParent(Object);
            // Keeps the veil after the newly parented animation in sibling order.
            mask?.SetAsLastSibling();
            o.Rect.LocalPosition = Vector2.Zero;
            o.Rect.LocalScale = IconAnimationScale;
        }
        iconEffect.Object.SetActive(true);
        iconEffect.PlayEnterAni();
    }
}

/// <summary>Hands its object back to the scene's keyed pool; a cached action, so effects finish without allocating.</summary>
public sealed class PoolReturn : Velvora.Engine.Components.Component
{
    public Action Return { get; private set; } = null!;

    public PoolReturn() => Return = Back;

    /// <summary>
    /// Binds the action to the copy, so that Return acts on the copy's own object.
    /// </summary>
    protected override void OnCopied(Velvora.Engine.Components.Component original) => Return = Back;

    private void Back()
    {
        if (IsDestroyed) return;
        var pool = GameManager.Instance?.GetGamePoolManager();
        // Into files the object under its current name, so it must still carry its pool key here.
        // With no pool it is only hidden and keeps its parent.
        if (pool is not null) pool.Into(Object);
        else Object.SetActive(false);
    }
}
