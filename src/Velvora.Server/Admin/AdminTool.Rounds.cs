/*
 * Prints one player's round history for an operator, either as JSON or as indented text.
 * ShowRounds takes its options from the argument list, reads the history through the store and
 * writes a line per round and per step. Grid and Money format the parts of a step line, with
 * numbers in invariant culture.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Velvora.Server.Game;
using Velvora.Server.Protocol;
using Velvora.Server.Storage;

namespace Velvora.Server.Admin;

public static partial class AdminTool
{
    /// <summary>
    /// Indexed by icon_id, so order matters: 0 is "-", 10 is "DOL", 14 is "C1" and 29 is "M7".
    /// </summary>
    private static readonly string[] SymbolNames =
    [
        "-", "S1", "S2", "S3", "S4", "S5", "S6", "S7", "S8", "S9", "DOL", "BON", "WLD", "FRE",
        "C1", "C2", "C3", "C4", "C5", "C6", "C7", "C8", "C9", "M1", "M2", "M3", "M4", "M5", "M6", "M7",
    ];

    /// <summary>What the player's history window shows, for an operator answering a complaint.</summary>
    private static async Task<int> ShowRounds(IGameStore store, List<string> args, TextWriter output, TextWriter error)
    {
        // Removed before the id is parsed, so the flag cannot shift the id away from index 2.
        var json = args.Remove("--json");
        var id = ParseId(args, 2);
        // Null marks an unknown player, which ends with 1 and a message on the error writer.
        var history = await store.ReadAsync(r => r.FindPlayer(id) is null ? null : RoundHistory.Read(r, id));
        if (history is null) { error.WriteLine($"velvora admin: no player {id}"); return 1; }
        if (json)
        {
            output.WriteLine(Json.Serialize(history));
            return 0;
        }
        output.WriteLine($"player {id}: {history.Rounds.Count} round(s), newest first");
        foreach (var round in history.Rounds)
        {
            output.WriteLine($"round {round.Id}  {Stamp(round.Started)}  {round.Steps.Count} step(s)  won {round.Chips} chips, {Money(round.Money)} money{(round.Finished ? "" : "  (under way)")}");
            var n = 0;
            foreach (var step in round.Steps)
            {
                var won = step.Chips != 0 || step.Money != 0 ? $"  +{step.Chips} chips +{Money(step.Money)} money" : "";
                var grid = step.Slots is JsonArray columns ? "  " + Grid(columns) : "";
                var lines = step.Hits is JsonArray { Count: > 0 } hits ? $"  lines {hits.Count}" : "";
                output.WriteLine($"  {++n,3} {step.Kind,-16}{grid}{lines}{won}");
            }
        }
        return 0;
    }

    private static string Money(decimal m) => m.ToString(CultureInfo.InvariantCulture);

    /// <summary>The grid row by row, columns separated by spaces and rows by "/".</summary>
    private static string Grid(JsonArray columns)
    {
        // The JSON is nested by column, so each text row gathers the r-th cell of every column.
        var rows = new List<string>(3);
        for (var r = 0; r < 3; r++)
        {
            var cells = new List<string>(columns.Count);
            foreach (var column in columns)
            {
                var icon = column?[r]?["icon_id"]?.GetValue<int>() ?? 0;
                // The uint cast turns a negative id into a huge one, so one comparison covers both
                // ends; id 30 prints as "30".
                cells.Add((uint)icon < (uint)SymbolNames.Length ? SymbolNames[icon] : icon.ToString(CultureInfo.InvariantCulture));
            }
            rows.Add(string.Join(' ', cells));
        }
        return string.Join(" / ", rows);
    }
}
