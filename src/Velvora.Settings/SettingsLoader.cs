/*
 * Merges a program's settings by writing each layer over the one before in a single dictionary
 * keyed by setting name. Load first scans the arguments, because they may name the settings file,
 * and holds the flag values back until defaults, file and environment are in. ReadFile and the
 * later layers share Apply, which parses a text and either replaces the entry or records an error.
 * Bad values and an unreadable file are collected as messages rather than thrown, so one call can
 * report several problems.
 */
using System.Text.Json;

namespace Velvora.Engine.Settings;

/// <summary>What <see cref="SettingsLoader.Load"/> found: the settings, the arguments it did not consume, and problems.</summary>
public sealed record SettingsLoadResult(LayeredSettings Settings, IReadOnlyList<string> RemainingArgs, IReadOnlyList<string> Errors, IReadOnlyList<string> Warnings)
{
    /// <summary>
    /// Warnings do not count: an unknown name in the settings file still leaves this true.
    /// </summary>
    public bool Ok => Errors.Count == 0;
}

/// <summary>
/// Builds <see cref="LayeredSettings"/> from the four layers. The settings file is <c>--settings FILE</c> when given
/// (then it must exist), else the user's default settings file when it exists. A value that does not parse as its
/// setting's kind is an error and leaves the lower layer's value in force; messages name the layer and the
/// setting but never a secret's value.
/// </summary>
public static class SettingsLoader
{
    public const string SettingsFlag = "--settings";

    public static SettingsLoadResult Load(SettingsRegistry registry, IReadOnlyList<string> args, Func<string, string?>? env = null, string? defaultFile = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var errors = new List<string>();
        var warnings = new List<string>();
        var values = new Dictionary<string, (string, object, SettingSource)>(StringComparer.Ordinal);
        var flags = new List<(SettingDefinition Def, string Text)>();
        var remaining = new List<string>();
        string? explicitFile = null;

        // Command line first (only to find --settings and to collect values); it is applied last.
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a == "--")
            {
                // The copy starts at i, so the "--" itself is kept and whoever parses the
                // remaining arguments still sees where options end.
                for (int j = i; j < args.Count; j++) remaining.Add(args[j]);
                break;
            }
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length == 2) { remaining.Add(a); continue; }
            // Only the first '=' splits, so "--name=a=b" gives the flag "--name" and the value
            // "a=b".
            int eq = a.IndexOf('=');
            var flag = eq < 0 ? a : a[..eq];
            string? inline = eq < 0 ? null : a[(eq + 1)..];
            if (flag == SettingsFlag)
            {
                // Takes the following argument even if it begins with "--", unlike the setting
                // flags below. When the flag is repeated, the last usable file name wins.
                var v = inline ?? (i + 1 < args.Count ? args[++i] : null);
                if (string.IsNullOrWhiteSpace(v)) errors.Add($"{SettingsFlag} needs a file name");
                else explicitFile = v;
                continue;
            }
            var def = registry.ByFlag(flag);
            // An unknown flag is passed on unsplit and its value, if separate, follows as an
            // argument of its own, so the caller can parse both.
            if (def is null) { remaining.Add(a); continue; }
            string? text = inline;
            if (text is null)
            {
                // Only a leading "--" rules out a value, so a negative number such as "-5" is
                // accepted.
                bool nextIsValue = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
                // A switch takes the next argument only if it reads as a switch value: "--flag
                // off" consumes "off", while "--flag other" means true and leaves "other" to the
                // loop.
                if (def.Kind == SettingKind.Switch && (!nextIsValue || !SettingValue.TryParse(SettingKind.Switch, args[i + 1], out _))) text = "true";
                else if (nextIsValue) text = args[++i];
                else { errors.Add($"{def.FlagName} needs a value ({SettingValue.Describe(def.Kind)})"); continue; }
            }
            // Tested after the value was taken, so a separate value consumed for a secret flag
            // does not end up in the remaining arguments. The message leaves it out too.
            if (def.Secret)
            {
                errors.Add($"{def.FlagName} is a secret and is not taken on the command line, where other users can read it; set {def.EnvironmentName} or put \"{def.Name}\" in the settings file");
                continue;
            }
            flags.Add((def, text));
        }

        // SettingDefinition's constructor has already refused defaults that do not parse; TryParse
        // is called here for the typed value.
        foreach (var d in registry.All)
            if (d.DefaultValue is not null && SettingValue.TryParse(d.Kind, d.DefaultValue, out var dv))
                values[d.Name] = (d.DefaultValue, dv, SettingSource.Default);

        // One file at most is read: an explicit file replaces the default one and is not merged
        // with it.
        var file = explicitFile ?? defaultFile;
        string? fileRead = null;
        if (file is not null)
        {
            if (File.Exists(file)) { ReadFile(registry, file, values, errors, warnings); fileRead = file; }
            else if (explicitFile is not null) errors.Add($"settings file '{file}' does not exist");
        }

        foreach (var d in registry.All)
        {
            var text = env(d.EnvironmentName);
            // An empty variable counts as not set. One holding only blanks does not, so for an
            // Integer it is reported as an error.
            if (string.IsNullOrEmpty(text)) continue;
            Apply(d, text, SettingSource.Environment, d.EnvironmentName, values, errors);
        }

        // Flags are applied in the order given, so a repeated flag ends with its last valid value.
        foreach (var (d, text) in flags) Apply(d, text, SettingSource.CommandLine, d.FlagName, values, errors);

        return new SettingsLoadResult(new LayeredSettings(registry, values, fileRead), remaining, errors, warnings);
    }

    /// <summary>
    /// Adds the file's values to the dictionary. The whole document is parsed first, so a syntax
    /// error applies nothing, while a bad entry later on is reported and the rest still apply.
    /// </summary>
    private static void ReadFile(SettingsRegistry registry, string path, Dictionary<string, (string, object, SettingSource)> values, List<string> errors, List<string> warnings)
    {
        JsonDocument doc;
        try
        {
            var bytes = File.ReadAllBytes(path);
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // LineNumber counts from 0, hence the + 1.
            errors.Add($"settings file '{path}' is not valid JSON (line {e.LineNumber + 1}): fix or remove it");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add($"settings file '{path}' cannot be read: {e.Message}");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                errors.Add($"settings file '{path}' must hold one JSON object of \"name\": value pairs");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Lets the file spell a name as the flag does: "auth-key" and "auth_key" reach the
                // same setting, and the later entry wins.
                var name = p.Name.Replace('-', '_');
                if (!registry.TryGet(name, out var d)) { warnings.Add($"settings file '{path}': unknown setting \"{p.Name}\" ignored"); continue; }
                // Scalars become text so that Apply treats them like the other layers: 30 and "30"
                // mean the same. GetRawText keeps a number as written, so 1.50 given to a Text
                // setting stays "1.50".
                string? text = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Null => null,
                    _ => "",
                };
                // A JSON null leaves the value from the lower layer in force.
                if (text is null) continue;
                if (p.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array)
                {
                    errors.Add($"settings file '{path}': \"{p.Name}\" must be a single value, not a list or object");
                    continue;
                }
                Apply(d, text, SettingSource.File, $"\"{p.Name}\" in '{path}'", values, errors);
            }
        }
    }

    private static void Apply(SettingDefinition d, string text, SettingSource source, string where, Dictionary<string, (string, object, SettingSource)> values, List<string> errors)
    {
        // For kinds other than Text the trimmed text is stored beside the parsed value: " 42 "
        // becomes "42" and 42. A failed parse does not touch the dictionary.
        if (SettingValue.TryParse(d.Kind, text, out var v)) { values[d.Name] = (text.Trim() is var t && d.Kind != SettingKind.Text ? t : text, v, source); return; }
        var shown = d.Secret ? "the value given" : $"'{text}'";
        errors.Add($"{where}: {shown} is not {SettingValue.Describe(d.Kind)}");
    }
}
