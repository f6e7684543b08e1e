/*
 * Builds the HUD, windows and win animations in a headless scene, plays money and chip amounts
 * through them, and checks the labels after each step against the glyph ids read from the font's
 * .fnt file. Check does the comparison and also collects the labels it saw, so that the test can't
 * pass by finding none.
 */
using Velvora.Engine.Resources;
using Velvora.Engine.SceneManagement;
using Velvora.Engine.Widgets;
using Velvora.Game.Presentation;
using Velvora.Game.Slots;
using Velvora.Game.Tests.UI;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.Presentation;

/// <summary>
/// The display face is a bitmap font with a fixed set of glyphs; a character it lacks is drawn as "?". Every text
/// the game puts in that face, in either language, must use only the glyphs its .fnt lists.
/// </summary>
public class DisplayFaceGlyphTests : EngineTest
{
    /// <summary>
    /// Reads the glyph list from the font description itself, so the test follows the asset when
    /// the font is rebuilt.
    /// </summary>
    private static HashSet<int> FntGlyphs()
    {
        string fnt = Path.Combine(AssetRoot.Find(), "fonts", "display.fnt");
        var ids = new HashSet<int>();
        foreach (var line in File.ReadLines(fnt))
        {
            // The trailing space matters: it leaves out the "chars" line, which holds a count and
            // no glyph.
            if (!line.StartsWith("char ")) continue;
            var id = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Single(p => p.StartsWith("id="));
            // The id is the decimal character code, so "id=48" stands for '0' and compares
            // directly with a char.
            ids.Add(int.Parse(id[3..]));
        }
        return ids;
    }

    [Theory]
    [InlineData(LanguageCode.DEFAULT)]
    [InlineData(LanguageCode.ID)]
    public void Won_amounts_and_feature_totals_use_only_glyphs_the_display_face_has(LanguageCode language)
    {
        Localization.SetLanguageCode(language);
        try
        {
            AnimatorManager animators = null!;
            var scene = Load((s, engine) =>
            {
                var hud = HudBuilder.BuildHud(s, engine);
                animators = AnimatorsBuilder.Build(s, engine);
                HudBuilder.BuildWindows(s, engine, hud);
            });
            Frames(1);
            var display = GameFonts.Display(Engine);
            Assert.NotNull(display);
            var glyphs = FntGlyphs();
            // Shows that the file was parsed; with an empty set the later failures would wrongly
            // blame the texts.
            Assert.Contains('0', glyphs);

            var seen = new HashSet<Label>();
            void Check(string moment)
            {
                var labels = new List<Label>();
                // Inactive objects are included, so texts in windows that aren't open are checked
                // as well.
                foreach (var root in scene.Roots) root.GetComponentsInChildren(labels, includeInactive: true);
                foreach (var l in labels.Where(l => ReferenceEquals(l.Font, display)))
                {
                    seen.Add(l);
                    // A newline breaks the line and isn't drawn, so it needs no glyph.
                    var missing = l.Text.Where(c => c != '\n' && !glyphs.Contains(c)).Distinct().ToArray();
                    Assert.True(missing.Length == 0, $"{moment}: '{l.Text}' in {l.Object.Name} needs {string.Join(" ", missing.Select(c => $"U+{(int)c:X4}"))}");
                }
            }
            Check("built");
            // mid count-up and at the end, with thousands separators and decimals of both languages
            foreach (var amount in new[] { 999.0, 12_345.0, 61_234_567.0 })
            {
                // The amounts have no separator, one and two, such as 999, 12,345 and 61,234,567.
                // The first check falls during the count-up, when intermediate values are on
                // screen, the second after it.
                animators.ShowChips(amount);
                Seconds(0.8f);
                Check($"chips {amount}");
                Seconds(6f);
                Check($"chips {amount} counted");
            }
            animators.ShowMoney(1234.56);
            Frames(5);
            Check("money");
            animators.ShowFeatureTotal("look_free_spin_total", 9_876_543, 12.5);
            Seconds(1f);
            Check("feature total");
            animators.ShowChipsMoney(45_000, 3.25f);
            Seconds(1f);
            Check("chips and money");
            // Guards against an empty pass if the labels stop using this font.
            Assert.True(seen.Count >= 3, $"only {seen.Count} labels in the display face");
        }
        finally
        {
            // The language is static and would otherwise leak into later tests, also after a
            // failed assertion.
            Localization.SetLanguageCode(LanguageCode.DEFAULT);
        }
    }
}
