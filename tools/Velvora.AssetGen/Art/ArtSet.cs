/*
 * Produces the art output in one pass: each atlas is drawn, packed and rendered, then saved as a
 * PNG with a JSON description, and after that the backgrounds and the icon are saved as single
 * pictures. Each result is also recorded in the caller's catalog and reported through the progress
 * callback. Drawn sprites stay in memory under their names, because the mock screens at the end
 * are composed from them. The font cache is filled before any drawing starts.
 */
using SkiaSharp;

namespace Velvora.AssetGen.Art;

/// <summary>Draws every atlas and loose picture and writes them with their descriptions.</summary>
public static class ArtSet
{
    /// <summary>
    /// Runs strictly in order and stops at the first exception, so a packing or naming error leaves
    /// the files written so far on disk and the later ones missing. A null sheetDir skips the
    /// contact sheets and mocks without changing the atlases, sprites or catalog.
    /// </summary>
    public static void Generate(string outDir, string? sheetDir, Fonts fonts, Catalog catalog, Action<string> progress)
    {
        FontsCache.Serif = fonts.Serif;
        FontsCache.Sans = fonts.Sans;
        string atlasDir = Path.Combine(outDir, "atlases");
        string spriteDir = Path.Combine(outDir, "sprites");
        Output.ResetFolder(atlasDir, "*.png", "*.json");
        Output.ResetFolder(spriteDir, "*.png");
        if (sheetDir != null) Directory.CreateDirectory(sheetDir);

        // Draw is a delegate, so an atlas is drawn only when the loop reaches it. Name becomes the
        // file name of the PNG, the JSON and the sheet; "symbols" is also compared by value below,
        // so rename it in both places.
        var atlases = new (string Name, string Description, Func<List<Sprite>> Draw)[]
        {
            ("symbols", "The reel symbols (by `SlotsSymbol` value) and their motion-blurred copies.", () => new SymbolArt(fonts).All()),
            ("machine", "The machine: reel window and frame, crest and title, spin button faces, auto-spin indicator, hint, link-round plate and lock border.", () => new MachineArt(fonts).All()),
            ("fx", "Effects: win plate, stars, sweep light, anticipation lights, link bolts, win banners and coin/chip particles. Win lines are drawn by code.", () => new FxArt(fonts).All()),
            ("hud", "The main-screen HUD around the reels.", () => new HudArt(fonts).All()),
            ("windows", "Pop-up window parts: frame, title ribbon, buttons, badges, toast and small widgets.", () => new WindowArt(fonts).All()),
            ("features", "Feature windows: the bonus pick board with its items, and the lucky wheel (disc, rim, pointer, hub, stand and captions).", () => new FeatureArt(fonts).All()),
            ("link", "The link round: the collect bolt and its strike flash as frame sequences, the intro banner in its default and Indonesian looks with its rays, and the extra re-spin offer's emblem.", () => new LinkArt(fonts).All()),
            ("rewards", "Reward windows: the lucky box's chest, the piggy bank and its coins, the lives offer, light rays and the amount plate.", () => new RewardArt().All()),
            ("skills", "The skill offer (titles in both languages, icons, glow, multiplier and percentage badges) and the level rewards (item plates locked / ready / claimed, claimed seal, shelf).", () => new SkillArt(fonts).All()),
            ("freespin", "Free-spin windows: the multiplier plaques in both languages, the roulette frame and marker, the start badge and the windows' frame.", () => new FreeSpinArt(fonts).All()),
            ("service", "Service windows and widgets: the settings switch, the pay-table page, the machine frame's glow, shine and spark, and the scratch card's cover and prize.", () => new ServiceArt(fonts).All()),
            ("cash", "Cash-out windows: currency tabs, offer cards, the rupiah note, the two e-wallet marks and their plates, the chosen-wallet tick, form fields, history rows, page arrows and the coupon ticket.", () => new CashArt(fonts).All()),
            ("records", "What a player can check: the session-figures and round-history buttons, the history's small-machine cell and its round rows.", () => new RecordsArt().All()),
        };
        // Pack rejects a repeated name inside one atlas; this dictionary catches repeats between
        // atlases. The check runs after the atlas is saved, so the second atlas using a name is
        // already on disk when the exception is thrown.
        var drawn = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var (name, description, draw) in atlases)
        {
            var sprites = draw();
            var (w, h, placements) = Atlas.Pack(sprites);
            // Only the packed texture is released here; the sprites it was copied from are still
            // needed for the sheets and mocks.
            using (var tex = Atlas.Render(w, h, placements))
                Output.WritePng(Path.Combine(atlasDir, name + ".png"), tex);
            File.WriteAllBytes(Path.Combine(atlasDir, name + ".json"), Atlas.Describe(name + ".png", placements));
            catalog.Atlases.Add(new Catalog.AtlasEntry(name, w, h, description, sprites));
            progress($"atlas {name}: {sprites.Count} sprites, {w} × {h}");
            foreach (var s in sprites)
                if (!drawn.TryAdd(s.Name, s)) throw new InvalidOperationException($"sprite name '{s.Name}' used in two atlases");
            if (sheetDir != null)
            {
                ContactSheet.Write(Path.Combine(sheetDir, $"sheet_{name}.png"), sprites, fonts.Sans, columns: name == "symbols" ? 8 : 6, cell: name == "symbols" ? 240 : 300);
                // The second symbol sheet leaves out the motion-blurred copies, which are
                // recognised only by their "_blur" suffix.
                if (name == "symbols")
                    ContactSheet.Write(Path.Combine(sheetDir, "sheet_symbols_sharp.png"), sprites.Where(s => !s.Name.EndsWith("_blur")).ToList(), fonts.Sans, columns: 6);
            }
        }
        foreach (var bg in new Backgrounds(fonts).All())
        {
            Output.WritePng(Path.Combine(spriteDir, bg.Name + ".png"), bg.Bitmap);
            catalog.Loose.Add(new Catalog.LooseEntry(bg.Name + ".png", bg.Width, bg.Height, bg.Description));
            // Backgrounds join the dictionary so the mocks can find them by name; the icon below
            // is not added.
            drawn[bg.Name] = bg;
            progress($"sprite {bg.Name}: {bg.Width} × {bg.Height}");
        }
        var icon = IconArt.Icon();
        Output.WritePng(Path.Combine(spriteDir, icon.Name + ".png"), icon.Bitmap);
        catalog.Loose.Add(new Catalog.LooseEntry(icon.Name + ".png", icon.Width, icon.Height, icon.Description));
        progress($"sprite {icon.Name}: {icon.Width} × {icon.Height}");
        if (sheetDir != null)
        {
            MockScreen.Write(Path.Combine(sheetDir, "mock_screen.png"), drawn, fonts);
            FeatureMock.Write(Path.Combine(sheetDir, "mock_features.png"), drawn, fonts);
        }
    }
}
