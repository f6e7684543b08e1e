/*
 * Checks that the JSON the server writes can be read by the game without losing anything.
 * Reflection finds the server's record types, Filler builds a sample of each, and AssertSurvives
 * decodes the server's JSON into the game's type of the same name, writes it out again and
 * compares the two trees. Messages, payouts and the envelope get samples of their own, made by the
 * server's own conversion code. The comparison runs one way, so members that only the game has are
 * ignored.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Link;
using Velvora.Game.Net;
using Velvora.Server.Protocol;
using Velvora.Server.Storage;
using ServerRecords = Velvora.Rules.Records;

namespace Velvora.Game.Tests.Net;

/// <summary>
/// Every record the server sends, filled with distinct non-default values in every member, written by the server's
/// serialiser and read by the game's decoder into its own twin. Each member the server wrote must come back out of
/// the twin with its value: a renamed, missing or mistyped member on either side fails here rather than on screen.
/// </summary>
public class WireContractTests
{
    /// <summary>
    /// Both sides have a SlotsBean, in different namespaces, and it serves here only to find the
    /// assembly it lives in.
    /// </summary>
    private static readonly Assembly ServerRecordsAssembly = typeof(ServerRecords.SlotsBean).Assembly;
    private static readonly Assembly GameAssembly = typeof(Link.SlotsBean).Assembly;

    /// <summary>The server's JSON records: every public class of the records namespace.</summary>
    private static IEnumerable<Type> ServerRecordTypes() => ServerRecordsAssembly.GetTypes()
        .Where(t => t is { IsClass: true, IsPublic: true, IsAbstract: false, Namespace: "Velvora.Rules.Records" })
        .Where(t => t.GetProperties().Any(p => p.GetCustomAttribute<JsonPropertyNameAttribute>() is not null))
        .OrderBy(t => t.Name, StringComparer.Ordinal);

    /// <summary>
    /// Hands out names and not types, so each record is a case of its own, and the test looks up
    /// both the server's type and the game's from the one name.
    /// </summary>
    public static TheoryData<string> Records()
    {
        var data = new TheoryData<string>();
        foreach (var t in ServerRecordTypes()) data.Add(t.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void Every_member_of_a_server_record_survives_into_the_games_twin(string name)
    {
        var serverType = ServerRecordsAssembly.GetType("Velvora.Rules.Records." + name)!;
        var twin = GameAssembly.GetType("Link." + name);
        // The lookup gives null for an unknown name, so a record the game lacks fails with a
        // message that names it.
        Assert.True(twin is not null, $"the game has no record named {name} to read the server's into");
        var value = new Filler().Make(serverType);
        AssertSurvives(Json.SerializeObject(value), twin!);
    }

    [Fact]
    public void A_message_survives_into_the_games_message_record()
    {
        var row = new MessageRow
        {
            Id = 41, PlayerId = 42, Type = "gift", Title = "A gift", Text = "From the gods", MoneyMicros = 1_250_000, Chips = 43, Lives = 4,
            Reason = "test", CreatedAt = 1_700_000_044,
        };
        var json = Json.SerializeObject(Velvora.Server.Game.Messages.ToBean(row));
        AssertSurvives(json, typeof(MessageBean));
        // The row sets money, chips and lives, and each becomes one item. Had one been left out,
        // the comparison would pass without ever covering it.
        Assert.Equal(3, JsonNode.Parse(json)!["items"]!.AsObject().Count);   // all three goods made it into the sample
    }

    [Fact]
    public void A_payout_survives_into_the_games_history_record()
    {
        foreach (var freezeType in new[] { 1, 2 })
        {
            var row = new PayoutRow
            {
                Id = 51, PlayerId = 52, CashId = 53, Way = "dana", Account = "081234567890", Name = "Dewi", FreezeType = freezeType,
                FreezeAmount = 2_500_000, OutAmount = "15000", Currency = "IDR", Status = PayoutStatus.Done, CreatedAt = 1_700_000_054, UpdatedAt = 1_700_000_055,
            };
            AssertSurvives(Json.SerializeObject(Velvora.Server.Game.Payouts.ToHistoryBean(row)), typeof(CashHistory));
        }
    }

    [Fact]
    public void The_envelope_survives_into_the_games_envelope()
    {
        // The three JSON texts go into the envelope as they are. The first holds money and chips,
        // which is why the game's envelope is read with Balance as its data type.
        var envelope = new Envelope(7, "nope", """{"money":1.25,"chips":61}""", """{"group":"b"}""", """["level_up","spin_100"]""");
        AssertSurvives(envelope.ToJson(1_700_000_062), typeof(ServerBean<Link.Balance>));
    }

    /// <summary>Decodes <paramref name="serverJson"/> into <paramref name="twin"/>, writes the twin back and looks for every server member in it.</summary>
    private static void AssertSurvives(string serverJson, Type twin)
    {
        // The twin is known only at run time, so the generic decoder has to be closed over it by
        // reflection. Looking ToObject up by name alone works only while there is a single public
        // method of that name. ToString has other forms, at least the one inherited from object,
        // so the next lookup picks the one generic definition.
        var decoded = typeof(JsonInterface).GetMethod(nameof(JsonInterface.ToObject))!.MakeGenericMethod(twin).Invoke(null, [serverJson]);
        Assert.NotNull(decoded);
        var back = (string)typeof(JsonInterface).GetMethods().Single(m => m.Name == nameof(JsonInterface.ToString) && m.IsGenericMethodDefinition).MakeGenericMethod(twin).Invoke(null, [decoded])!;
        var problems = new List<string>();
        var leaves = Compare(JsonNode.Parse(serverJson), JsonNode.Parse(back), "$", problems);
        // A sample without values would have nothing to compare and would pass unnoticed, so at
        // least one compared value is demanded.
        Assert.True(leaves > 0, "the sample has no members");
        Assert.True(problems.Count == 0, $"{twin.Name}: {string.Join("; ", problems)}\nserver: {serverJson}\ngame:   {back}");
    }

    /// <summary>Walks the server's JSON; returns the number of values compared.</summary>
    private static int Compare(JsonNode? server, JsonNode? game, string path, List<string> problems)
    {
        // The server's node decides the case. Problems are collected and not thrown, so one run
        // reports every mismatch along with its path, such as $.balance.chips.
        switch (server)
        {
            // A null from the server carries no value that could be lost, so it is neither
            // compared nor counted.
            case null:
                return 0;
            case JsonObject o:
                if (game is not JsonObject g)
                {
                    problems.Add($"{path} is an object on the server, {Describe(game)} in the game");
                    return 0;
                }
                var n = 0;
                foreach (var (key, value) in o)
                {
                    // Asking for the key separates a member the game does not have from one it has
                    // but wrote as null. The second goes on to the comparison and is reported
                    // there with its value.
                    if (!g.ContainsKey(key)) problems.Add($"{path}.{key} is dropped");
                    else n += Compare(value, g[key], path + "." + key, problems);
                }
                return n;
            case JsonArray a:
                // Elements are matched by position, so lists of different lengths are reported as
                // a whole and not walked.
                if (game is not JsonArray ga || ga.Count != a.Count)
                {
                    problems.Add($"{path} is a list of {a.Count} on the server, {Describe(game)} in the game");
                    return 0;
                }
                var m = 0;
                for (var i = 0; i < a.Count; i++) m += Compare(a[i], ga[i], $"{path}[{i}]", problems);
                return m;
            default:
                // Everything else is a single value. Both sides become text first, and it counts
                // as one comparison whether or not they match.
                var expected = Scalar(server);
                var actual = Scalar(game);
                if (expected != actual) problems.Add($"{path} is {expected} on the server, {actual} in the game");
                return 1;
        }
    }

    private static string Describe(JsonNode? node) => node?.ToJsonString() ?? "null";

    // Numbers compare by value (the server writes exact decimals, the game keeps floats and ints).
    private static string Scalar(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number
            ? decimal.Parse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)
            : Describe(node);

    /// <summary>Builds an instance with every member set, each leaf to a value no other leaf has and no default has.</summary>
    private sealed class Filler
    {
        /// <summary>
        /// Shared by all nested calls on one Filler and only ever increased, so numbers and strings
        /// within a sample differ. It starts at 1 because 0 is the default a lost number would
        /// show.
        /// </summary>
        private int _next = 1;

        /// <summary>
        /// Returns a filled value of the given type, calling itself for list elements, map values
        /// and properties. Each of those adds one to the depth, so a record that contains its own
        /// type fails at the limit and does not recurse forever.
        /// </summary>
        public object Make(Type t, int depth = 0)
        {
            Assert.True(depth < 8, $"{t.Name} nests too deep to fill");
            if (t == typeof(int)) return _next++;
            if (t == typeof(long)) return (long)_next++;
            // Quarter steps: exact in the game's floats as well.
            if (t == typeof(decimal)) return _next++ + 0.25m;
            if (t == typeof(string)) return "s" + _next++;
            // True is the only bool that differs from the default, so bools cannot be told apart
            // from one another the way other leaves can.
            if (t == typeof(bool)) return true;
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(t)!;
                // One element is enough to bring the element type's members into the JSON. An
                // empty list would hide them from the comparison.
                list.Add(Make(t.GetGenericArguments()[0], depth + 1));
                return list;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            {
                var args = t.GetGenericArguments();
                Assert.Equal(typeof(string), args[0]);
                var map = (IDictionary)Activator.CreateInstance(t)!;
                // The key takes its number before the value is built, so key k5 holds a value
                // numbered from 6 on.
                map.Add("k" + _next++, Make(args[1], depth + 1));
                return map;
            }
            // A type with no branch above, such as double or an enum, stops here. A record that
            // starts using one needs a branch of its own, with a value that is not the default.
            Assert.True(t.IsClass && t.GetConstructor(Type.EmptyTypes) is not null, $"cannot fill a {t.Name}");
            var o = Activator.CreateInstance(t)!;
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite))
            {
                // A nullable member is filled as its underlying type, since left alone it would
                // stay null and the comparison would skip it. Reflection accepts a boxed int for
                // an int? property.
                var type = Nullable.GetUnderlyingType(p.PropertyType) ?? p.PropertyType;
                p.SetValue(o, Make(type, depth + 1));
            }
            return o;
        }
    }
}
