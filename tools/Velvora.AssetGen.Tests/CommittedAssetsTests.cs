/*
 * Reads the repository's assets folder and checks its atlases, sound effects, music and README for
 * limits, levels and agreement with each other. FindRoot locates the folder once, when the static
 * fields are set, and the tests build their paths from it. AllSprites merges the atlas
 * descriptions for the tests that look sprites up by name, and QoaReader decodes the music. The
 * last test runs the generator into a temporary folder and compares bytes, so a change to the
 * generator's output must come with regenerated assets.
 */
using System.Text.Json;
using SkiaSharp;

namespace Velvora.AssetGen.Tests;

/// <summary>Checks the assets as committed: what the game loads must be there, readable and consistent.</summary>
public class CommittedAssetsTests
{
    /// <summary>
    /// Must stay above Assets: static fields are initialised in the order they are written, and
    /// Path.Combine would otherwise get null.
    /// </summary>
    static readonly string Root = FindRoot();
    static readonly string Assets = Path.Combine(Root, "assets");

    /// <summary>
    /// Climbs from the test binaries towards the drive's root until a folder holds Velvora.sln. The
    /// parent of the topmost folder is null, which ends the loop and leads to the exception.
    /// </summary>
    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velvora.sln"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    static Dictionary<string, (string Atlas, SKRectI Rect)> AllSprites()
    {
        var all = new Dictionary<string, (string, SKRectI)>(StringComparer.Ordinal);
        // Add throws on a name it already has, so sprite names must be unique across all atlases
        // and not just within one.
        foreach (var json in Directory.GetFiles(Path.Combine(Assets, "atlases"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(json));
            string atlas = Path.GetFileNameWithoutExtension(json);
            foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateArray())
                all.Add(s.GetProperty("name").GetString()!, (atlas, SKRectI.Create(s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(),
                    s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32())));
        }
        return all;
    }

    [Fact]
    public void Every_atlas_points_at_its_texture_and_its_sprites_fit_without_overlap()
    {
        var jsons = Directory.GetFiles(Path.Combine(Assets, "atlases"), "*.json");
        // Without this an empty folder would pass, because the loop below would have nothing to
        // check.
        Assert.NotEmpty(jsons);
        foreach (var json in jsons)
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(json));
            string texture = doc.RootElement.GetProperty("texture").GetString()!;
            Assert.Equal(Path.GetFileNameWithoutExtension(json) + ".png", texture);
            // The codec gives the picture's size without decoding its pixels, and is null if the
            // file is not a readable image.
            using var codec = SKCodec.Create(Path.Combine(Assets, "atlases", texture));
            Assert.NotNull(codec);
            var size = codec.Info;
            Assert.True(size.Width <= 4096 && size.Height <= 4096, $"{texture} is {size.Width}×{size.Height}");
            var rects = new List<(string, SKRectI)>();
            foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateArray())
            {
                // Grows the sprite by 2 pixels on each side: x = 2 and w = 40 become Left 0 and
                // Width 44. The checks on fit and overlap thus cover the padding too.
                var r = SKRectI.Create(s.GetProperty("x").GetInt32() - 2, s.GetProperty("y").GetInt32() - 2,
                    s.GetProperty("w").GetInt32() + 4, s.GetProperty("h").GetInt32() + 4);
                string name = s.GetProperty("name").GetString()!;
                Assert.True(r.Left >= 0 && r.Top >= 0 && r.Right <= size.Width && r.Bottom <= size.Height, $"{name} outside {texture}");
                if (s.TryGetProperty("border", out var b))
                {
                    var v = b.EnumerateArray().Select(e => e.GetInt32()).ToArray();
                    Assert.Equal(4, v.Length);
                    // Taking 4 off gives back the sprite's own size. Entries 0 and 2 are set
                    // against the width, 1 and 3 against the height; a width of 40 with borders of
                    // 10 and 10 leaves a centre of 20.
                    Assert.True(v[0] + v[2] < r.Width - 4 && v[1] + v[3] < r.Height - 4, $"{name}: 9-slice border leaves no centre");
                }
                // Compares only with sprites already seen in this atlas, so each pair is tested
                // once and no sprite is tested against itself.
                foreach (var (other, or) in rects) Assert.False(r.IntersectsWith(or), $"{name} overlaps {other}");
                rects.Add((name, r));
            }
        }
    }

    [Fact]
    public void Every_symbol_value_has_a_sharp_and_a_blurred_sprite()
    {
        var all = AllSprites();
        // Gives symbol_01 to symbol_29, always with two digits, plus symbol_13_id: 30 names, each
        // of which also needs a _blur partner.
        var wanted = Enumerable.Range(1, 29).Select(s => $"symbol_{s:00}").Append("symbol_13_id").ToList();
        foreach (var name in wanted)
        {
            Assert.True(all.TryGetValue(name, out var sharp), $"missing {name}");
            Assert.True(all.TryGetValue(name + "_blur", out var blur), $"missing {name}_blur");
            Assert.Equal((230, 230), (sharp.Rect.Width, sharp.Rect.Height));
            Assert.Equal((230, 230), (blur.Rect.Width, blur.Rect.Height));
        }
        Assert.DoesNotContain("symbol_00", all.Keys);
    }

    /// <summary>
    /// File names in audio/sfx without their extension, one test case each. A new effect gets the
    /// level and length checks only once it is listed here.
    /// </summary>
    public static TheoryData<string> EffectClips => new()
    {
        "rolling", "spinstop", "linkstop", "symbol", "freespinstart", "freespinwin",
        "linkstar", "bigwin", "superwin", "megawin", "cash", "token", "wild", "lightning_0", "lightning_1", "lightning_2", "click",
    };

    public static TheoryData<string> MusicClips => new() { "BGM", "BGM_rolling_0", "BGM_rolling_1", "BGM_freespin", "BGM_link", "BGM_bonus" };

    /// <summary>
    /// Converts a fraction of full scale to decibels: 1 gives 0 and 0.5 about -6. Silence gives
    /// negative infinity, which lies below the lower bounds used here.
    /// </summary>
    static double Db(double peak) => 20 * Math.Log10(peak);

    [Theory]
    [MemberData(nameof(EffectClips))]
    public void Every_effect_is_a_mono_wav_peak_normalised_below_full_scale_and_of_a_sensible_length(string clip)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Assets, "audio", "sfx", clip + ".wav"));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        // The fixed offsets hold only for a 44-byte header with the samples directly behind it,
        // running to the end of the file.
        Assert.Equal(bytes.Length - 44, BitConverter.ToInt32(bytes, 40));
        int n = (bytes.Length - 44) / 2, peak = 0;
        // The cast to int comes before Abs because Math.Abs throws for a short of -32768.
        for (int i = 0; i < n; i++) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, 44 + 2 * i)));
        // normalised: loud enough to be heard, never at full scale, headroom left for the music beneath
        Assert.InRange(Db(peak / 32767.0), -7.0, -2.5);
        Assert.InRange(n / 22050.0, 0.05, 10);
    }

    [Theory]
    [MemberData(nameof(MusicClips))]
    public void Every_music_loop_is_a_stereo_44_1_khz_qoa_of_a_minute_or_more_with_headroom_and_a_seamless_join(string clip)
    {
        var audio = QoaReader.Decode(File.ReadAllBytes(Path.Combine(Assets, "audio", "music", clip + ".qoa")));
        Assert.Equal(2, audio.Channels);
        Assert.Equal(44100, audio.Rate);
        Assert.InRange(audio.Seconds, 60, 90);
        int peak = 0;
        foreach (var ch in audio.Samples)
        {
            int largestStep = 0;
            for (int i = 0; i < ch.Length; i++)
            {
                peak = Math.Max(peak, Math.Abs((int)ch[i]));
                if (i > 0) largestStep = Math.Max(largestStep, Math.Abs(ch[i] - ch[i - 1]));
            }
            // the seam may not step further than the music itself does from one sample to the next
            int seam = Math.Abs(ch[0] - ch[^1]);
            // The limit is half the largest step, in whole numbers: a largest step of 301 allows a
            // seam of 150.
            Assert.True(seam <= largestStep / 2, $"{clip}: seam step {seam}, largest step {largestStep}");
        }
        // the loops peak at −9 dBFS; each reel layer alone stays below that (the two together reach it)
        Assert.InRange(Db(peak / 32767.0), clip.StartsWith("BGM_rolling") ? -16 : -10.5, -8);
        // really stereo: the channels differ by more than rounding
        long diff = 0;
        // The sum is a long because a minute holds over 2.6 million samples per channel, so an
        // average difference of about 1000 would already overflow an int.
        for (int i = 0; i < audio.Length; i++) diff += Math.Abs(audio.Samples[0][i] - audio.Samples[1][i]);
        Assert.True(diff / (double)audio.Length > 50, $"{clip}: left and right are nearly the same");
    }

    [Fact]
    public void The_reel_layers_line_up_and_sum_below_full_scale()
    {
        var a = QoaReader.Decode(File.ReadAllBytes(Path.Combine(Assets, "audio", "music", "BGM_rolling_0.qoa")));
        var b = QoaReader.Decode(File.ReadAllBytes(Path.Combine(Assets, "audio", "music", "BGM_rolling_1.qoa")));
        // Equal lengths keep the two layers in step when both repeat, and let one index serve both
        // arrays below.
        Assert.Equal(a.Length, b.Length);
        int peak = 0;
        // Adding two shorts gives an int, so a sum beyond 32767 is kept as it is and counts as too
        // loud instead of wrapping round.
        for (int c = 0; c < 2; c++)
            for (int i = 0; i < a.Length; i++) peak = Math.Max(peak, Math.Abs(a.Samples[c][i] + b.Samples[c][i]));
        Assert.True(Db(peak / 32767.0) is > -10.5 and < -8, $"layers together peak at {Db(peak / 32767.0):0.0} dBFS");
    }

    [Fact]
    public void Readme_names_every_sprite_and_every_clip()
    {
        string readme = File.ReadAllText(Path.Combine(Assets, "README.md"));
        // The backticks are part of the search, so symbol_13 is not satisfied by a mention of
        // symbol_13_id.
        foreach (var name in AllSprites().Keys) Assert.Contains($"`{name}`", readme);
        foreach (var f in Directory.GetFiles(Path.Combine(Assets, "audio"), "*.*", SearchOption.AllDirectories))
            Assert.Contains($"`{Path.GetFileNameWithoutExtension(f)}`", readme);
        foreach (var f in Directory.GetFiles(Path.Combine(Assets, "sprites"), "*.png"))
            Assert.Contains($"`{Path.GetFileName(f)}`", readme);
    }

    [Fact]
    public void Committed_output_is_exactly_what_the_generator_produces()
    {
        string tmp = Path.Combine(Path.GetTempPath(), "velvora-assetgen-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Generator.Run(new[] { "--out", tmp }));
            // Paths are made relative so that the two trees can be compared, and sorted because
            // GetFiles promises no order.
            var produced = Directory.GetFiles(tmp, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(tmp, f)).Order().ToList();
            // The strings folder is left out of the comparison. The separator in the prefix
            // restricts that to the folder, so a file whose name merely starts with strings still
            // counts.
            var committed = Directory.GetFiles(Assets, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Assets, f))
                .Where(f => !f.StartsWith("strings" + Path.DirectorySeparatorChar)).Order().ToList();
            // Comparing the names first means that each produced file has a committed partner to
            // read in the loop below.
            Assert.Equal(committed, produced);
            foreach (var f in produced)
                Assert.True(File.ReadAllBytes(Path.Combine(tmp, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Assets, f))),
                    $"{f} differs from the generator's output; run the generator and commit its output");
        }
        finally
        {
            // The generator may fail before it creates the folder; deleting a missing folder would
            // throw and hide the first error.
            if (Directory.Exists(tmp)) Directory.Delete(tmp, true);
        }
    }
}
