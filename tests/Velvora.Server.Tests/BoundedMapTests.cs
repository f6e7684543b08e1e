/*
 * Checks how BoundedMap behaves at its limit: a new key in a full map empties it and is stored
 * alone, whereas replacing a value, or removing a key and setting it again, leaves the other
 * entries in place. Both tests compare Count with what lookups and removals return.
 */
using Velvora.Server.Game;

namespace Velvora.Server.Tests;

/// <summary>The server's maps of guesses: bounded, and counted without asking the dictionary.</summary>
public sealed class BoundedMapTests
{
    [Fact]
    public void ANewKeyInAFullMapStartsItOverWhileReplacingAKeyDoesNot()
    {
        var map = new BoundedMap<long, string>(3);
        map.Set(1, "a");
        map.Set(2, "b");
        map.Set(3, "c");
        map.Set(2, "b2");
        Assert.Equal(3, map.Count);
        Assert.True(map.TryGetValue(2, out var replaced));
        Assert.Equal("b2", replaced);

        map.Set(4, "d");
        Assert.Equal(1, map.Count);
        Assert.False(map.TryGetValue(1, out _));
        Assert.True(map.TryGetValue(4, out var kept));
        Assert.Equal("d", kept);
    }

    [Fact]
    public void TakingEntriesOutAndPuttingThemBackNeverFillsTheMap()
    {
        // What the writer does with a player's parsed state on every request.
        var map = new BoundedMap<long, int>(4);
        for (var player = 0; player < 4; player++) map.Set(player, 0);
        for (var request = 1; request <= 100; request++)
        {
            var player = request % 4;
            Assert.True(map.TryRemove(player, out var last));
            // Player request % 4 comes round again four requests later, so request 5 takes out the
            // 1 that request 1 stored; requests 1 to 4 find the initial 0.
            Assert.Equal(request <= 4 ? 0 : request - 4, last);
            map.Set(player, request);
        }
        Assert.Equal(4, map.Count);
        Assert.False(map.TryRemove(99, out _));
        Assert.Equal(4, map.Count);
    }
}
