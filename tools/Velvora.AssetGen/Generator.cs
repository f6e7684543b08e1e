/*
 * Parses the command line, then runs the steps in a fixed order: art, display font, audio and
 * README. One Catalog is passed to the art and sound steps, and the README is built from its
 * entries, so it has to be written last. Run returns 0 on success or help and 2 on a bad argument;
 * an exception from a step is not caught here.
 */
using System.Diagnostics;
using SkiaSharp;
using Velvora.AssetGen.Art;

namespace Velvora.AssetGen;

/// <summary>Command line: generates every sprite, atlas and sound of the game into one folder.</summary>
public static class Generator
{
    const string Usage = """
        Velvora asset generator — draws and synthesises every sprite, atlas and sound of the game.

        usage: dotnet run --project tools/Velvora.AssetGen -- [--out DIR] [--sheet DIR] [--only art|audio]

          --out DIR     where the assets go (default: assets). Only atlases/, sprites/, fonts/, audio/ and
                        README.md are written; any other folder there (such as strings/) is left alone.
          --sheet DIR   also write proof prints (contact sheets and a mock screen) into DIR.
          --only KIND   generate only the art or only the audio (README.md is then not rewritten).
          --help        this text.
        """;

    public static int Run(string[] args)
    {
        string outDir = "assets";
        string? sheetDir = null;
        string? only = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard requires a following value, and ++i consumes it so the loop does not
                // parse it again; a trailing `--out` falls through to default.
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--sheet" when i + 1 < args.Length: sheetDir = args[++i]; break;
                // Another kind, such as `--only video`, fails the guard and exits with 2 before
                // any step has run.
                case "--only" when i + 1 < args.Length && args[i + 1] is "art" or "audio": only = args[++i]; break;
                case "--help" or "-h": Console.WriteLine(Usage); return 0;
                default:
                    Console.Error.WriteLine($"unknown or incomplete argument '{args[i]}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        var sw = Stopwatch.StartNew();
        var catalog = new Catalog();
        using var fonts = new Fonts();
        if (only != "audio") ArtSet.Generate(outDir, sheetDir, fonts, catalog, Progress);
        if (only != "audio") DisplayFont.Generate(outDir, fonts, Progress);
        if (only != "art") Audio.SoundSet.Generate(outDir, catalog, Progress);
        // After a partial run the catalog lacks the skipped half, so writing it would drop those
        // tables from the README.
        if (only == null) catalog.WriteReadme(Path.Combine(outDir, "README.md"));
        Console.WriteLine($"done in {sw.Elapsed.TotalSeconds:0.0} s → {outDir}");
        return 0;
    }

    static void Progress(string step) => Console.WriteLine("  " + step);
}
