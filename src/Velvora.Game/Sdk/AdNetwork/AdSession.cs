namespace Velvora.Game.Sdk;

public enum AdKind
{
    RewardedVideo,
    Interstitial,
}

/// <summary>
/// One ad on screen, from its start to its close. A rewarded video earns its reward once it has played for
/// <see cref="Duration"/> seconds; closing it earlier forfeits the reward. An interstitial can be closed at once.
/// </summary>
public sealed class AdSession
{
    internal AdSession(AdKind kind, string network, string placement, float duration, Action onCompleted, Action<AdSession> onClosed)
    {
        Kind = kind;
        Network = network;
        Placement = placement;
        Duration = duration;
        OnCompleted = onCompleted;
        OnClosed = onClosed;
    }

    public AdKind Kind { get; }

    /// <summary>The network that serves the ad (shown on the ad).</summary>
    public string Network { get; }

    public string Placement { get; }

    /// <summary>Seconds of play that earn the reward (videos); the card's auto-close time (interstitials).</summary>
    public float Duration { get; }

    /// <summary>Seconds played so far (real time).</summary>
    public float Elapsed { get; internal set; }

    /// <summary>The video has played to its end.</summary>
    public bool Completed { get; internal set; }

    public bool Closed { get; internal set; }

    /// <summary>Whole seconds left until the reward, for the countdown (0 once earned).</summary>
    public int SecondsLeft => Completed ? 0 : Math.Max(0, (int)MathF.Ceiling(Duration - Elapsed));

    internal Action OnCompleted { get; }
    internal Action<AdSession> OnClosed { get; }
}
