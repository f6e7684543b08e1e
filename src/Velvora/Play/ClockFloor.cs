using System.Globalization;
using Velvora.Engine.Platform;
using Velvora.Server.Hosting;

namespace Velvora.Play;

/// <summary>
/// The latest time a session on one data folder reached. Headless sessions run on a virtual clock far ahead of the
/// wall clock, and the embedded server stores that time in the player's rows (lives refills, replay floors); a
/// later session that started its clock behind it would look to the server like a clock turned back. So every
/// session on the folder starts no earlier than this.
/// </summary>
internal static class ClockFloor
{
    public const string FileName = "clock-floor.txt";

    /// <summary>The floor of <paramref name="dataDir"/>; none when no session recorded one (or the file is unreadable).</summary>
    public static DateTimeOffset? Read(string dataDir)
    {
        try
        {
            var text = File.ReadAllText(Path.Combine(dataDir, FileName)).Trim();
            return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var ms) ? DateTimeOffset.FromUnixTimeMilliseconds(ms) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Raises the floor of <paramref name="dataDir"/> to <paramref name="reached"/> (never lowers it).</summary>
    public static void Raise(string dataDir, DateTimeOffset reached)
    {
        if (Read(dataDir) is { } floor && floor >= reached) return;
        try
        {
            using var file = OwnerOnly.Open(Path.Combine(dataDir, FileName), FileMode.Create, FileAccess.Write);
            file.Write(System.Text.Encoding.ASCII.GetBytes(reached.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("play", "the session's clock floor could not be written: " + e.Message);
        }
    }

    /// <summary>Where a session's clock starts: now, or the floor when an earlier session ran ahead of now.</summary>
    public static DateTimeOffset Start(DateTimeOffset now, DateTimeOffset? floor) => floor is { } f && f > now ? f.ToOffset(now.Offset) : now;
}
