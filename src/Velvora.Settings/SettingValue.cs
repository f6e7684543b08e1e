/*
 * Turns a setting's text into a typed value: long for Integer, double for Number, bool for Switch,
 * and the string itself for Text. Surrounding blanks are ignored when parsing, yet a Text keeps
 * them. Describe words the expected form for messages about a text that TryParse refused.
 */
using System.Globalization;

namespace Velvora.Engine.Settings;

/// <summary>Parsing of setting texts by kind, shared by every layer so a value means the same wherever it is given.</summary>
public static class SettingValue
{
    public static bool TryParse(SettingKind kind, string text, out object value)
    {
        var t = text.Trim();
        switch (kind)
        {
            // A guard that fails drops to default, so "12.5" or a number beyond the range of long
            // returns false with the raw text in value.
            case SettingKind.Integer when long.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i):
                value = i;
                return true;
            // IsFinite refuses "NaN", "Infinity" and overflowing texts such as "1e999".
            case SettingKind.Number when double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d):
                value = d;
                return true;
            case SettingKind.Switch when TryParseSwitch(t, out var b):
                value = b;
                return true;
            case SettingKind.Text:
                value = text;
                return true;
            default:
                value = text;
                return false;
        }
    }

    public static string Describe(SettingKind kind) => kind switch
    {
        SettingKind.Integer => "a whole number",
        SettingKind.Number => "a number",
        SettingKind.Switch => "true or false",
        _ => "a text",
    };

    private static bool TryParseSwitch(string t, out bool value)
    {
        switch (t.ToLowerInvariant())
        {
            case "true" or "yes" or "on" or "1": value = true; return true;
            case "false" or "no" or "off" or "0": value = false; return true;
            default: value = false; return false;
        }
    }
}
