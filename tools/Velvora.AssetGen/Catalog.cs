using System.Globalization;
using System.Text;
using Velvora.AssetGen.Art;

namespace Velvora.AssetGen;

/// <summary>Everything the generator wrote, for the README that game code is written against.</summary>
public sealed class Catalog
{
    public sealed record AtlasEntry(string Name, int Width, int Height, string Description, List<Sprite> Sprites);
    public sealed record LooseEntry(string File, int Width, int Height, string Description);
    public sealed record ClipEntry(string File, string Name, double Seconds, bool Loop, string Description);

    public List<AtlasEntry> Atlases { get; } = new();
    public List<LooseEntry> Loose { get; } = new();
    public List<ClipEntry> Clips { get; } = new();

    static readonly (string Field, string Asset)[] FieldMap =
    {
        ("`SpriteManager.slots[v]`", "`symbol_{v:00}` (v = 1 … 29; v = 0 has none)"),
        ("`SpriteManager.freeSpin_ID`", "`symbol_13_id`"),
        ("cell `blur` while a filler scrolls", "`symbol_{v:00}_blur` (or the blur shader on the sharp sprite)"),
        ("`SpriteManager.effectBg` / `effectBorder`", "`win_plate` (shown at 400 × 400) / `lock_border`"),
        ("`SpriteManager.money` / `chips` / `life`", "`icon_money` / `icon_chips` / `icon_life`"),
        ("`SpinController.enableSprite` / `disableSprite` / `stopSprite`", "`spin_enable` / `spin_disable` / `spin_stop` (Indonesian: `_id`)"),
        ("`SpinController.rotate` / `guide`", "`auto_spin_ring` (+ `auto_spin_label`) / `spin_hint_bubble` or `spin_hint_arrow`"),
        ("star and sweep effect templates", "`star` (tinted per keyframe colour) / `sweep_light`"),
        ("`LightController.lights` / `moveLights` / `smallLightTemplate`", "`anticipation_column` / `anticipation_spark` / `freespin_highlight`"),
        ("`LinkController.title`", "`link_title` (`_id`); the counter text goes in its round slot"),
        ("`LinkAnimator.component` / `blink`", "`bolt` (280 px long at scale 1) / `bolt_flash`"),
        ("`UIController.bonusEffectTemplate`", "`bonus_fly`"),
        ("`ChipsAnimator` bursts (normal / big / super / mega)", "`chip_0`…`chip_7`, `coin_0`…`coin_7`, `spark`, `glow`, `rays`; banners `banner_big_win`, `banner_super_win`, `banner_mega_win`"),
        ("`FreeSpinAnimator.system`", "`coin_*` particles with `banner_free_spins_win` (`_id`)"),
        ("`UIController.skillIcons[id − 1]`", "`skill_{id}` (id 1 … 5)"),
        ("`Toast.bg`", "`toast_bg`"),
        ("`BonusGame` items / item \"Image\" / `rewardTemplate` / `pointer` / `count`", "`bonus_tile` / `bonus_cover` / `bonus_badge` / `bonus_hand` / `bonus_counter`, on `bonus_board`"),
        ("`Wheel.content` / `spin` / `nextLevel` / `level`", "`wheel_disc` (under `wheel_rim` or `wheel_rim_lit`, `wheel_hub`, `wheel_pointer`) / on `wheel_hub` / `wheel_next` / `wheel_level_banner`"),
        ("`AudioManager.BGM`, `BGM_rolling[0]`, `BGM_rolling[1]`, `BGM_freespin`, `BGM_link`", "`audio/music/BGM.qoa`, `BGM_rolling_0.qoa`, `BGM_rolling_1.qoa`, `BGM_freespin.qoa`, `BGM_link.qoa`"),
        ("`AudioManager.lightning[i]`", "`audio/sfx/lightning_{i}.wav`"),
        ("every other `AudioManager` clip field", "`audio/sfx/{field name}.wav` (e.g. `spinstop`, `linkstar`, `token`)"),
    };

    public void WriteReadme(string path)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("# Velvora assets");
        sb.AppendLine();
        sb.AppendLine("Everything in `atlases/`, `sprites/` and `audio/` is made by `tools/Velvora.AssetGen` and is");
        sb.AppendLine("regenerated, byte for byte, by");
        sb.AppendLine();
        sb.AppendLine("    dotnet run --project tools/Velvora.AssetGen -- --out assets");
        sb.AppendLine();
        sb.AppendLine("Do not edit these files by hand: change the generator and run it again. `strings/` is not generated.");
        sb.AppendLine("Lettering in the art uses the system's DejaVu fonts at generation time; no font file is stored here.");
        sb.AppendLine();
        sb.AppendLine("## Conventions");
        sb.AppendLine();
        sb.AppendLine("- Atlas `atlases/NAME.png` is described by `atlases/NAME.json`:");
        sb.AppendLine("  `{\"texture\":\"NAME.png\",\"sprites\":[{\"name\",\"x\",\"y\",\"w\",\"h\",\"border\"?,\"pivot\"?}]}`.");
        sb.AppendLine("  `x, y, w, h` are pixels from the top-left of the texture. Each sprite has " + Atlas.Padding + " px of padding on every side,");
        sb.AppendLine("  filled with copies of its edge pixels, so bilinear sampling never bleeds. `border` = 9-slice insets");
        sb.AppendLine("  `[left, top, right, bottom]` in pixels; `pivot` = normalised pivot (absent: centre). Textures are");
        sb.AppendLine("  ordinary PNGs with straight (not premultiplied) alpha.");
        sb.AppendLine("- Symbol sprites are found by `SlotsSymbol` value: `symbol_01` … `symbol_29`, `symbol_13_id` for the");
        sb.AppendLine("  Indonesian free-spins symbol, and `_blur` after any of them for the vertically motion-blurred copy");
        sb.AppendLine("  shown while a reel spins. All are 230 × 230 px (the reels' cell pitch is 253 units on the 1920 × 1080 canvas).");
        sb.AppendLine("  Value 0 (`NONE`) has no sprite. Normal symbols rank by value: `NORMAL1` pays least, `NORMAL9` most.");
        sb.AppendLine("- Sprites whose name ends in `_id` are the Indonesian versions of the sprite without the suffix.");
        sb.AppendLine("- Sounds are mono 22 050 Hz 16-bit PCM WAV. Music loops are seamless: play them looping from sample 0.");
        sb.AppendLine("  Clip files are named after the game's clip names; clips that belong to one array are numbered `_0`, `_1`, ….");
        sb.AppendLine();
        sb.AppendLine("## Where the game's designer-set fields point");
        sb.AppendLine();
        sb.AppendLine("| game field | asset |");
        sb.AppendLine("|---|---|");
        foreach (var (field, asset) in FieldMap) sb.AppendLine($"| {field} | {asset} |");
        sb.AppendLine();
        foreach (var a in Atlases)
        {
            sb.AppendLine($"## Atlas `{a.Name}` ({a.Width} × {a.Height})");
            sb.AppendLine();
            sb.AppendLine(a.Description);
            sb.AppendLine();
            sb.AppendLine("| sprite | size | 9-slice border | what it is |");
            sb.AppendLine("|---|---|---|---|");
            foreach (var s in a.Sprites.OrderBy(s => s.Name, StringComparer.Ordinal))
            {
                string border = s.Border is { } b ? string.Join(", ", b) : "";
                sb.AppendLine($"| `{s.Name}` | {s.Width} × {s.Height} | {border} | {s.Description} |");
            }
            sb.AppendLine();
        }
        if (Loose.Count > 0)
        {
            sb.AppendLine("## Loose sprites (`sprites/`)");
            sb.AppendLine();
            sb.AppendLine("| file | size | what it is |");
            sb.AppendLine("|---|---|---|");
            foreach (var l in Loose) sb.AppendLine($"| `{l.File}` | {l.Width} × {l.Height} | {l.Description} |");
            sb.AppendLine();
        }
        if (Clips.Count > 0)
        {
            sb.AppendLine("## Sounds (`audio/`)");
            sb.AppendLine();
            sb.AppendLine("| file | clip | length | loops | what it is |");
            sb.AppendLine("|---|---|---|---|---|");
            foreach (var c in Clips)
                sb.AppendLine($"| `{c.File}` | `{c.Name}` | {c.Seconds.ToString("0.00", inv)} s | {(c.Loop ? "yes" : "no")} | {c.Description} |");
            sb.AppendLine();
        }
        File.WriteAllText(path, sb.ToString().Replace("\r\n", "\n"));
    }
}
