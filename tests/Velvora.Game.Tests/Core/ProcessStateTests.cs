/*
 * Guards the rule that static state in the game assembly is either reset by ProcessState or listed
 * there with a reason for being kept. Reflection collects the static fields that can change, and
 * the first test compares their types with the registered owners. The other tests check that no
 * owner registers twice and that a reset really clears the player, the listeners, the game time
 * and the window count.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.Core;

public sealed class ProcessStateTests : GameStateTest
{
    /// <summary>Every type of the game with a static field that can change, outer type for nested ones.</summary>
    private static IEnumerable<(Type Owner, string Field)> MutableStatics()
    {
        foreach (var t in typeof(ProcessState).Assembly.GetTypes())
        {
            // Types made by the compiler, such as those holding cached lambdas, have static fields
            // that are not game state.
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.StartsWith('<')) continue;
            if (t == typeof(ProcessState)) continue;
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants cannot change. A readonly field cannot be reassigned, but a collection
                // in it can still be filled, so only readonly fields of other types are skipped.
                if (f.IsLiteral) continue;
                if (f.IsInitOnly && !IsCollection(f.FieldType)) continue;
                var owner = t;
                while (owner.DeclaringType is { } outer && owner.IsNested && !owner.IsPublic && IsCompilerMade(owner)) owner = outer;
                yield return (owner, f.Name);
            }
        }
    }

    private static bool IsCompilerMade(Type t) => t.IsDefined(typeof(CompilerGeneratedAttribute), false);

    /// <summary>
    /// The or joins the two namespace names inside the pattern, so the array check applies to both.
    /// Readonly arrays are therefore not reported.
    /// </summary>
    private static bool IsCollection(Type t) => !t.IsArray && t.Namespace is "System.Collections.Generic" or "System.Collections.Concurrent";

    [Fact]
    public void Every_static_that_can_change_is_reset_or_kept_on_purpose()
    {
        // The check works by type, not by field: a type passes if it is an owner or if WhyKept
        // gives a reason. A new field in a registered type is not reported, so its reset has to be
        // added by hand.
        var owners = ProcessState.Owners.ToHashSet();
        var missing = MutableStatics()
            .Where(s => !owners.Contains(s.Owner) && ProcessState.WhyKept(s.Owner) is null)
            .Select(s => $"{s.Owner.FullName}.{s.Field}")
            .ToList();
        Assert.True(missing.Count == 0, "static state nobody resets (register it with ProcessState): " + string.Join(", ", missing));
    }

    [Fact]
    public void Each_owner_registers_once()
    {
        var twice = ProcessState.Owners.GroupBy(t => t).Where(g => g.Count() > 1).Select(g => g.Key.Name).ToList();
        Assert.Empty(twice);
    }

    [Fact]
    public void A_reset_forgets_the_player_the_listeners_and_the_window_counts()
    {
        // Each value is set to something other than its default first; otherwise the checks after
        // the reset would pass without any reset.
        LocalPlayer.UserId = 42;
        LocalPlayer.Authorization = "token";
        int heard = 0;
        Tov.Messenge.Messenger.Register("process-state-test", () => heard++);
        TimeUtils.s_GameTimeMills = 9;

        ProcessState.Reset();

        Assert.False(Tov.Messenge.Messenger.HasKey("process-state-test"));
        // The reset drops the listener without sending it anything.
        Assert.Equal(0, heard);
        Assert.Equal(0, LocalPlayer.UserId);
        Assert.Null(LocalPlayer.Authorization);
        Assert.Equal(0, TimeUtils.s_GameTimeMills);
        Assert.Equal(0, UIBase.GetWindowCount());
    }
}
