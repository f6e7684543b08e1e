namespace Velvora.Game.Core;

/// <summary>
/// The one owner of what the game keeps for the life of its process. Every static service registers how to go
/// back to a fresh process's view of it; <see cref="Reset"/> runs them all in registration order. The executable
/// resets before a session starts and every game test before it runs, so a service that keeps static state but
/// is missing here shows up (a test checks every static field of the game against this list).
/// </summary>
/// <remarks>
/// The façades the code calls (<c>LocalPlayer</c>, <c>Messenger</c>, <c>Networking</c>, …) stay static; this
/// only owns their lifetime. Main thread.
/// </remarks>
public static partial class ProcessState
{
    private static readonly List<(Type Owner, Action Reset)> s_owners = new();
    private static readonly Dictionary<Type, string> s_kept = new();

    static ProcessState() => RegisterGame();

    /// <summary>Registers <paramref name="owner"/>'s way back to a fresh process; later registrations reset later.</summary>
    public static void Register(Type owner, Action reset)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(reset);
        s_owners.Add((owner, reset));
    }

    /// <summary>
    /// Records that <paramref name="owner"/>'s static state is deliberately left alone by <see cref="Reset"/>,
    /// and <paramref name="why"/>.
    /// </summary>
    public static void Keep(Type owner, string why)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentException.ThrowIfNullOrWhiteSpace(why);
        s_kept[owner] = why;
    }

    /// <summary>The registered owners, in reset order.</summary>
    public static IEnumerable<Type> Owners => s_owners.Select(o => o.Owner);

    /// <summary>Why <paramref name="owner"/> is kept across <see cref="Reset"/>; null when it is not.</summary>
    public static string? WhyKept(Type owner) => s_kept.GetValueOrDefault(owner);

    /// <summary>Forgets everything the process keeps in memory, as a relaunch would; what stands for the disk stays.</summary>
    public static void Reset()
    {
        foreach (var (_, reset) in s_owners) reset();
    }
}
