/*
 * Checks how ClockFloor chooses a session's starting time and how it keeps the floor in a data
 * folder. Start is tested as a calculation on a fixed instant, Read and Raise on a temporary
 * folder.
 */
using Velvora.Play;

namespace Velvora.Tests;

/// <summary>A session on a data folder never starts its clock behind what an earlier session there reached.</summary>
public sealed class ClockFloorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velvora-floor-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly DateTimeOffset Now = new(2026, 12, 25, 10, 0, 0, TimeSpan.FromHours(7));

    public static TheoryData<string, double?, double> Starts => new()
    {
        { "no earlier session", null, 0 },
        { "an earlier session behind now", -3600, 0 },
        { "an earlier session ran ahead", 5400, 5400 },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_session_starts_at_now_or_the_floor_ahead_of_it(string _, double? floorOffset, double expectedOffset)
    {
        // The floor is passed in UTC while Now is at +07:00, so the offset check below proves that
        // the zone comes from now. With 5400 the session starts at 11:30 +07:00.
        DateTimeOffset? floor = floorOffset is { } f ? Now.ToUniversalTime().AddSeconds(f) : null;
        var start = ClockFloor.Start(Now, floor);
        Assert.Equal(Now.AddSeconds(expectedOffset), start);
        Assert.Equal(Now.Offset, start.Offset);
    }

    [Fact]
    public void The_floor_is_kept_owner_only_and_only_ever_raised()
    {
        Assert.Null(ClockFloor.Read(_dir));
        ClockFloor.Raise(_dir, Now.AddHours(2));
        // Raising to 10:00 after 12:00 must change nothing.
        ClockFloor.Raise(_dir, Now);
        Assert.Equal(Now.AddHours(2), ClockFloor.Read(_dir));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_dir, ClockFloor.FileName)));
        // Unreadable content counts as no floor, not as an error.
        File.WriteAllText(Path.Combine(_dir, ClockFloor.FileName), "garbage");
        Assert.Null(ClockFloor.Read(_dir));
    }
}
