namespace Velvora.Game.Core;

/// <summary>The game asking its host to end the process (the reminder's "quit"); the host's frame loop checks it.</summary>
public static class AppExit
{
    public static bool Requested { get; private set; }

    public static void Request() => Requested = true;

    internal static void ResetForTests() => Requested = false;
}
