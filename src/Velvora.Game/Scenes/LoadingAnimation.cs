using Velvora.Engine.Animation;
using Velvora.Engine.Components;

namespace Velvora.Game.Scenes;

/// <summary>The loading screen's animation: each part plays its named loop, forever, while the object is active.</summary>
public sealed class LoadingAnimation : Component
{
    public Animator[] parts = [];
    public string[] names = [];

    protected override void OnEnable()
    {
        for (int i = 0; i < parts.Length && i < names.Length; i++)
            if (parts[i] is { IsDestroyed: false } a && a.Has(names[i])) a.Play(names[i], 0);
    }

    protected override void OnDisable()
    {
        foreach (var a in parts)
            if (a is { IsDestroyed: false }) a.Stop();
    }
}
