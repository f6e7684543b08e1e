/*
 * Checks how JsonInterface turns server JSON into record objects and writes them back. Most tests
 * parse a short literal and compare fields of the result; the writing tests compare the produced
 * text. Reading is lenient about a value's type, so numbers may arrive as text and the reverse,
 * but a value of the wrong shape or broken JSON is refused. Probe has one field for each basic
 * type, while the later tests use the game's own beans.
 */
using Link;
using Velvora.Game.Net;

namespace Velvora.Game.Tests.Player;

public class JsonInterfaceTests : GameStateTest
{
    /// <summary>
    /// Target with public fields, as the parser fills fields. The 7 in i is neither the type's
    /// default nor an expected value, so the tests can tell a field that was left alone from one
    /// that was set to 0.
    /// </summary>
    public class Probe
    {
        public int i = 7;
        public long l;
        public float f;
        public double d;
        public bool b;
        public string? s;
    }

    /// <summary>
    /// A text that can't be read as a number, and null, store 0 rather than leaving the initial 7.
    /// 9007199254740993 is 2^53 + 1, which a double can't hold, so the row fails if longs are ever
    /// parsed through a double. For a bool, "yes" counts as false.
    /// </summary>
    [Theory]
    [InlineData("""{"i":5}""", "i", "5")]
    [InlineData("""{"i":"12"}""", "i", "12")]
    [InlineData("""{"i":"x"}""", "i", "0")]
    [InlineData("""{"i":null}""", "i", "0")]
    [InlineData("""{"l":9007199254740993}""", "l", "9007199254740993")]
    [InlineData("""{"l":"42"}""", "l", "42")]
    [InlineData("""{"f":3}""", "f", "3")]
    [InlineData("""{"f":"2.5"}""", "f", "2.5")]
    [InlineData("""{"d":"1e3"}""", "d", "1000")]
    [InlineData("""{"b":"true"}""", "b", "True")]
    [InlineData("""{"b":"yes"}""", "b", "False")]
    [InlineData("""{"s":12}""", "s", "12")]
    [InlineData("""{"s":1.5}""", "s", "1.5")]
    [InlineData("""{"s":true}""", "s", "True")]
    [InlineData("""{"s":"txt"}""", "s", "txt")]
    public void Numbers_and_texts_convert_leniently(string json, string field, string expected)
    {
        var p = JsonInterface.ToObject<Probe>(json)!;
        object? v = typeof(Probe).GetField(field)!.GetValue(p);
        // The invariant culture keeps the decimal point, so 2.5 doesn't become "2,5" on a machine
        // with another locale.
        Assert.Equal(expected, Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Unknown_members_are_skipped_and_missing_ones_keep_initial_values()
    {
        // The unknown member comes first and is nested, so the parser must skip the whole object
        // and array to reach l. Empty and null input give null, not an empty Probe.
        var p = JsonInterface.ToObject<Probe>("""{"zzz":{"a":[1,2]},"l":1}""")!;
        Assert.Equal(7, p.i);
        Assert.Equal(1, p.l);
        Assert.Null(JsonInterface.ToObject<Probe>(""));
        Assert.Null(JsonInterface.ToObject<Probe>(null));
    }

    /// <summary>
    /// The JSON names event, switch and default are C# keywords; the fields are called events,
    /// switchs and configs. The renaming must work in both directions, so the text written from the
    /// bean is checked too.
    /// </summary>
    [Fact]
    public void The_three_renamed_fields_map_both_ways()
    {
        var bean = JsonInterface.ToObject<ServerBean<ConfigBean>>(
            """{"code":0,"time":"100","event":["a","b"],"data":{"switch":{"show_adjoe":"1"},"lines":{"default":{"x":"y"}}}}""")!;
        Assert.Equal(100, bean.time);
        Assert.Equal(new[] { "a", "b" }, bean.events);
        Assert.Equal("1", bean.data!.switchs!["show_adjoe"]);
        Assert.Equal("y", bean.data.lines!.configs!["x"]);

        var text = JsonInterface.ToString(bean);
        Assert.Contains("\"event\":[\"a\",\"b\"]", text);
        Assert.Contains("\"switch\":", text);
        Assert.Contains("\"default\":", text);
        Assert.DoesNotContain("switchs", text);
    }

    [Fact]
    public void A_login_record_decodes_completely()
    {
        var json = """
        {"code":0,"time":1700000000,"message":"ok","tag":{"country":"ID"},"data":{
          "user_id":"123","authorization":"tok","country":"ID","country_code":62,"total_spin_times":3,
          "balance":{"money":"1.25","chips":5000},
          "life":{"life":{"timestamp":1000,"cd":600,"extra":1},"life_ad_times_left":3,"free_life_times":1,
                  "convert":[{"time":2000,"life":{"timestamp":2000,"cd":300,"extra":0}}]},
          "abtest_tags":{"video":"B"},
          "local_status":{"status":2,"free_spin_info":{"progress":5,"max":10,"multiple":{"order":1,"type":0,"amount":2}},"bonus_rate":500},
          "skill_info":{"timestamp":5,"daily_skill_info":[{"skill_id":2,"daily_left_times":1}]},
          "level_info":{"level":3,"exp":10,"need":40,"reward_status":[1,0]},
          "cash_info":[{"cash_id":1,"show":1,"status":1,"desc":"d"}]}}
        """;
        var bean = JsonInterface.ToObject<ServerBean<LoginBean>>(json)!;
        var d = bean.data!;
        Assert.Equal(123, d.user_id);
        Assert.Equal(1.25f, d.balance!.money);
        Assert.Equal(5000, d.balance.chips);
        Assert.Equal(300, d.life!.convert![0]!.life!.cd);
        Assert.Equal(2f, d.local_status!.free_spin_info!.multiple!.amount);
        Assert.Equal(5, d.skill_info!.timestamp);
        Assert.Equal("ID", bean.tag!["country"]);
    }

    [Fact]
    public void Stamped_records_take_their_creation_time_unless_the_json_brings_one()
    {
        // The clock is set in seconds but the stamp is in milliseconds, hence the factor of 1000
        // in the expected value.
        AtUnix(1_700_000_000);
        var made = JsonInterface.ToObject<WheelBean>("""{"level":2}""")!;
        Assert.Equal(1_700_000_000_000, made.timestamp);
        Assert.Equal(7, JsonInterface.ToObject<ChipsBoxInfo>("""{"timestamp":7}""")!.timestamp);
    }

    /// <summary>
    /// 0.1f has no exact binary form, and widening it to double exposes the digits
    /// 0.10000000149011612. Changing the writer to the shorter float form would change the text.
    /// </summary>
    [Fact]
    public void A_float_is_written_as_the_double_it_widens_to()
        => Assert.Equal("""{"money":0.10000000149011612,"chips":0}""", JsonInterface.ToString(new Balance { money = 0.1f }));

    /// <summary>
    /// An object for an int, a fractional number for an int, and an unclosed array. Unlike the text
    /// "x", which becomes 0, these fail the whole parse, and TryToObject reports it with false and
    /// a null result.
    /// </summary>
    [Theory]
    [InlineData("""{"i":{"x":1}}""")]
    [InlineData("""{"i":1.5}""")]
    [InlineData("""[1,2""")]
    public void Text_that_does_not_map_is_refused_without_throwing_through_TryToObject(string json)
    {
        Assert.False(JsonInterface.TryToObject<Probe>(json, out var v));
        Assert.Null(v);
    }
}
