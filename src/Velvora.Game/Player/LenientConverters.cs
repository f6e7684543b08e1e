/*
 * Converts single JSON values to int, long, float, double, bool and string for the shared options
 * of JsonInterface, which registers these converters. Each Read chooses by token type: a fitting
 * token is taken directly, a text is parsed with the invariant culture, and null becomes the
 * default. A token with no matching case, such as an object or array, raises the exception from
 * Mismatch, which JsonInterface.TryToObject logs and turns into false. Bad text therefore costs
 * one value, but a wrong token fails the whole decode.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Link;

/// <summary>
/// The server is loose about number and text types: numbers arrive as texts and the other way round.
/// A text that does not parse gives 0; a JSON null gives the type's default.
/// </summary>
internal static class LenientConverters
{
    private static string? TextOf(ref Utf8JsonReader r)
        => r.TokenType == JsonTokenType.String ? r.GetString() : null;

    /// <summary>
    /// Accepts surrounding spaces and a sign but no fraction or exponent: " 12 " gives 12, while
    /// "12.5", null and a value beyond the long range give 0.
    /// </summary>
    private static long ParseLong(string? s)
    {
        if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        return 0;
    }

    /// <summary>
    /// Commas are skipped as group separators wherever they stand before the decimal point, so
    /// "1,234.5" gives 1234.5 and "1,5" gives 15. Exponents work too: "1e3" gives 1000.
    /// </summary>
    private static double ParseDouble(string? s)
    {
        if (double.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var v)) return v;
        return 0;
    }

    /// <summary>
    /// Only builds the exception; the caller throws it, which lets it stand in a switch arm.
    /// </summary>
    private static JsonException Mismatch(JsonTokenType t, Type target)
        => new($"A JSON {t} cannot go into a {target.Name} field.");

    internal sealed class Int32Converter : JsonConverter<int>
    {
        /// <summary>
        /// Without this the serializer would reject null for a non-nullable number itself, and the
        /// Null case in Read would not be reached.
        /// </summary>
        public override bool HandleNull => true;

        /// <summary>
        /// The arms are tried in order. A number beyond int but within long keeps its low 32 bits,
        /// so 4294967297 gives 1, whereas the text "4294967297" fails to parse and gives 0. A
        /// number such as 2.5 passes neither number test and throws.
        /// </summary>
        public override int Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) => r.TokenType switch
        {
            JsonTokenType.Number when r.TryGetInt32(out var i) => i,
            JsonTokenType.Number when r.TryGetInt64(out var l) => unchecked((int)l),
            JsonTokenType.String => int.TryParse(r.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0,
            JsonTokenType.Null => 0,
            _ => throw Mismatch(r.TokenType, t),
        };

        public override void Write(Utf8JsonWriter w, int v, JsonSerializerOptions o) => w.WriteNumberValue(v);
    }

    internal sealed class Int64Converter : JsonConverter<long>
    {
        public override bool HandleNull => true;

        /// <summary>
        /// A number with a fraction or beyond the long range falls through to the throw, while the
        /// same digits as text give 0.
        /// </summary>
        public override long Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) => r.TokenType switch
        {
            JsonTokenType.Number when r.TryGetInt64(out var l) => l,
            JsonTokenType.String => ParseLong(TextOf(ref r)),
            JsonTokenType.Null => 0,
            _ => throw Mismatch(r.TokenType, t),
        };

        public override void Write(Utf8JsonWriter w, long v, JsonSerializerOptions o) => w.WriteNumberValue(v);
    }

    internal sealed class SingleConverter : JsonConverter<float>
    {
        public override bool HandleNull => true;

        /// <summary>
        /// Numbers and texts are both read as double and then narrowed, which rounds to the nearest
        /// float: 16777217 becomes 16777216.
        /// </summary>
        public override float Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) => r.TokenType switch
        {
            JsonTokenType.Number => (float)r.GetDouble(),
            JsonTokenType.String => (float)ParseDouble(TextOf(ref r)),
            JsonTokenType.Null => 0f,
            _ => throw Mismatch(r.TokenType, t),
        };

        // A float goes out as the double it widens to.
        public override void Write(Utf8JsonWriter w, float v, JsonSerializerOptions o) => w.WriteNumberValue((double)v);
    }

    internal sealed class DoubleConverter : JsonConverter<double>
    {
        public override bool HandleNull => true;

        public override double Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) => r.TokenType switch
        {
            JsonTokenType.Number => r.GetDouble(),
            JsonTokenType.String => ParseDouble(TextOf(ref r)),
            JsonTokenType.Null => 0d,
            _ => throw Mismatch(r.TokenType, t),
        };

        public override void Write(Utf8JsonWriter w, double v, JsonSerializerOptions o) => w.WriteNumberValue(v);
    }

    internal sealed class BooleanConverter : JsonConverter<bool>
    {
        public override bool HandleNull => true;

        /// <summary>
        /// Texts match "true" in any letter case; others, "1" included, give false. A JSON number
        /// has no case here, so 1 without quotes throws.
        /// </summary>
        public override bool Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) => r.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            JsonTokenType.String => bool.TryParse(r.GetString(), out var b) && b,
            JsonTokenType.Null => false,
            _ => throw Mismatch(r.TokenType, t),
        };

        public override void Write(Utf8JsonWriter w, bool v, JsonSerializerOptions o) => w.WriteBooleanValue(v);
    }

    internal sealed class StringConverter : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string? Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            switch (r.TokenType)
            {
                case JsonTokenType.String: return r.GetString();
                case JsonTokenType.Null: return null;
                // The capitalised spelling is what bool.ToString gives, and BooleanConverter reads
                // it back as true.
                case JsonTokenType.True: return "True";
                case JsonTokenType.False: return "False";
                case JsonTokenType.Number:
                    // Whole numbers are tried as long first, because a double would lose digits
                    // above 2^53: 9007199254740993 keeps its last digit. Others take the double's
                    // shortest form, so 1.50 becomes "1.5".
                    if (r.TryGetInt64(out var l)) return l.ToString(CultureInfo.InvariantCulture);
                    return r.GetDouble().ToString(CultureInfo.InvariantCulture);
                default: throw Mismatch(r.TokenType, t);
            }
        }

        public override void Write(Utf8JsonWriter w, string? v, JsonSerializerOptions o)
        {
            // HandleNull sends null texts here as well, so they are written as a JSON null and not
            // as "".
            if (v is null) w.WriteNullValue();
            else w.WriteStringValue(v);
        }
    }
}
