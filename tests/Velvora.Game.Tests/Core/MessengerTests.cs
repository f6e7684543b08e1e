/*
 * Covers the string-keyed message table: how handlers are matched to arguments, how registration
 * and removal work, and what errors a dispatch passes on. Send walks the handlers of one key in
 * order and calls those whose parameter types equal the argument types exactly. The table is
 * static and shared by all callers, and a key exists only while it has a handler. Most tests
 * register methods of Listener and then read the log of calls it keeps.
 */
using Tov.Messenge;

namespace Velvora.Game.Tests.Core;

public class MessengerTests : GameStateTest
{
    /// <summary>
    /// Each method logs its own text, so a test sees which overload ran and in what order. Throw
    /// stands for a handler that fails.
    /// </summary>
    private sealed class Listener
    {
        public readonly List<string> Calls = new();
        public void None() => Calls.Add("none");
        public void Int(int v) => Calls.Add("int " + v);
        public void Long(long v) => Calls.Add("long " + v);
        public void Float(float v) => Calls.Add("float " + v);
        public void Double(double v) => Calls.Add("double " + v);
        public void Obj(object v) => Calls.Add("object");
        public void Ad(string s, string n, double w) => Calls.Add($"ad {s} {n} {w}");
        public void Throw() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Its exception would come out of Send and fail the test, so registering it proves that static
    /// handlers are passed over.
    /// </summary>
    private static void StaticHandler() => throw new Exception("a static function is never called");

    /// <summary>
    /// There is no widening or conversion: a float in third place does not reach the handler that
    /// takes a double, and an int does not reach the long one. A row with an empty array expects
    /// that no handler runs.
    /// </summary>
    public static TheoryData<object[], string[]> Dispatches => new()
    {
        { Array.Empty<object>(), new[] { "none" } },
        { new object[] { 5 }, new[] { "int 5" } },
        { new object[] { 5L }, new[] { "long 5" } },
        { new object[] { 1.5f }, new[] { "float 1.5" } },
        { new object[] { 1.5 }, new[] { "double 1.5" } },
        { new object[] { "max", "11_net", 0.25 }, new[] { "ad max 11_net 0.25" } },
        { new object[] { "max", "11_net", 1f }, Array.Empty<string>() },
        { new object[] { "x" }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Dispatches))]
    public void Handlers_are_matched_by_exact_argument_types(object[] args, string[] expected)
    {
        var l = new Listener();
        Messenger.Register("k", l.None);
        Messenger.Register<int>("k", l.Int);
        Messenger.Register<long>("k", l.Long);
        Messenger.Register<float>("k", l.Float);
        Messenger.Register<double>("k", l.Double);
        // A handler for object is no catch-all. It stays silent in every row, even for the single
        // string, because string is not exactly object.
        Messenger.Register<object>("k", l.Obj);
        Messenger.Register<string, string, double>("k", l.Ad);
        Messenger.Register("k", StaticHandler);
        // The array is passed as the argument list itself, so an empty one is a message without
        // arguments.
        Messenger.Send("k", args);
        Assert.Equal(expected, l.Calls);
    }

    [Fact]
    public void Registration_is_unique_ordered_and_keys_vanish_with_their_last_handler()
    {
        var a = new Listener();
        var b = new Listener();
        var order = new List<string>();
        Messenger.Register("k", a.None);
        // The second registration of the same method on the same object is dropped, so one Send
        // gives one call. Another Listener counts as a different handler.
        Messenger.Register("k", a.None);
        Messenger.Register("k", b.None);
        Messenger.Send("k");
        Assert.Single(a.Calls);
        Assert.Single(b.Calls);

        // Removing a handler or key that is not there does nothing. The key outlives the removal
        // of a and goes with b, its last handler; sending to it afterwards is allowed and reaches
        // nobody.
        Messenger.UnRegister("k", new Listener().None); // never registered
        Messenger.UnRegister("nokey", a.None);
        Messenger.UnRegister("k", a.None);
        Assert.True(Messenger.HasKey("k"));
        Messenger.UnRegister("k", b.None);
        Assert.False(Messenger.HasKey("k"));
        Messenger.Send("k");
        Messenger.Send("never registered");
        Assert.Single(a.Calls);
    }

    [Fact]
    public void A_throwing_handler_ends_the_dispatch_and_reaches_the_sender()
    {
        var a = new Listener();
        var b = new Listener();
        // The failing handler is registered first on purpose: b comes after it and must not be
        // called.
        Messenger.Register("k", a.Throw);
        Messenger.Register("k", b.None);
        Assert.Throws<InvalidOperationException>(() => Messenger.Send("k"));
        Assert.Empty(b.Calls);
    }

    [Fact]
    public void Changing_the_dispatched_list_during_dispatch_is_an_error()
    {
        var a = new Listener();
        var b = new Listener();
        // The first handler adds to the list that is being walked, so the walk fails when it moves
        // on. Handlers must not register under the key that is being sent.
        Messenger.Register("k", () => Messenger.Register("k", b.None));
        Messenger.Register("k", a.None);
        Assert.Throws<InvalidOperationException>(() => Messenger.Send("k"));
    }

    [Fact]
    public void A_null_argument_fails_the_dispatch()
    {
        var a = new Listener();
        Messenger.Register<object>("k", a.Obj);
        // Matching needs the runtime type of each argument, and a null has none, so even a handler
        // for object cannot receive it.
        Assert.Throws<NullReferenceException>(() => Messenger.Send("k", new object[] { null! }));
    }

    [Fact]
    public void UnRegisterAll_empties_the_table()
    {
        Messenger.Register("a", new Listener().None);
        Messenger.Register("b", new Listener().None);
        Messenger.UnRegisterAll();
        Assert.Equal(0, Messenger.KeyCount);
    }
}
