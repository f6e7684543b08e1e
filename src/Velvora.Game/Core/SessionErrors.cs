namespace Velvora.Game.Core;

/// <summary>
/// The errors of this play session with their causes, for the log and the session summary. Every recorded error is
/// written to the log at the default level, so a failed run says why without the debug switch. Main thread.
/// </summary>
public static class SessionErrors
{
    /// <summary>How many causes the summary keeps (the first ones).</summary>
    public const int KeptCauses = 10;

    private static readonly List<string> s_causes = new();

    /// <summary>Errors recorded so far.</summary>
    public static int Count { get; private set; }

    /// <summary>The first <see cref="KeptCauses"/> causes, oldest first.</summary>
    public static IReadOnlyList<string> Causes => s_causes;

    /// <summary>Counts one error and logs <paramref name="cause"/> (a short text saying what went wrong).</summary>
    public static void Record(string cause)
    {
        Count++;
        if (s_causes.Count < KeptCauses) s_causes.Add(cause);
        Velvora.Engine.Platform.Log.Warn("session", cause);
    }

    internal static void ResetForTests()
    {
        Count = 0;
        s_causes.Clear();
    }
}
