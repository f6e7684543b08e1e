using Velvora.Engine.Animation;

namespace Velvora.Game.Presentation.Widgets;

/// <summary>Play and pause for animation players that leave a looping animation alone when it is asked for again.</summary>
public static class SkeletalAnimationExtension
{
    /// <summary>
    /// Plays <paramref name="name"/> <paramref name="times"/> times (−1 = the animation's own count). Nothing when there
    /// is no player, or when that same animation is already playing in a loop: it runs on without a restart.
    /// </summary>
    public static void Play(Animator? animator, string name = "", int times = -1)
    {
        if (animator is null || animator.IsDestroyed) return;
        if (animator.CurrentName == name && animator.IsPlaying && animator.IsLooping) return;
        animator.Play(name, times);
    }

    /// <summary>Stops <paramref name="name"/> (any animation when empty) where it is.</summary>
    public static void Pause(Animator? animator, string name = "")
    {
        if (animator is null || animator.IsDestroyed) return;
        if (name.Length == 0 || animator.CurrentName == name) animator.Stop();
    }
}
