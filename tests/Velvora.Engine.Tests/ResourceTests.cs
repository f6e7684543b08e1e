/*
 * Checks how resources are found by name under an asset folder and that a failed lookup gives null
 * instead of throwing. The tests fill a temporary folder, open a headless host on it and query the
 * engine's resources. The folder must be complete before the host is made, and Dispose deletes it
 * after the host is gone.
 */
using Velvora.Engine.Headless;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Tests;

public class ResourceTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("velvora-assets").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Writes an all-zero image, since only its size matters here, and creates the folders on the
    /// way.
    /// </summary>
    private void WritePng(string rel, int w, int h)
    {
        var path = Path.Combine(_root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        PngFile.Write(path, w, h, new byte[w * h * 4]);
    }

    [Fact]
    public void Sprites_come_from_atlases_then_loose_pngs_and_missing_is_none()
    {
        WritePng("atlases/ui.png", 64, 32);
        File.WriteAllText(Path.Combine(_root, "atlases/ui.json"),
            """{"texture":"ui.png","sprites":[{"name":"btn","x":4,"y":2,"w":20,"h":10,"border":[3,3,3,3]},{"name":"coin","x":30,"y":0,"w":16,"h":16,"pivot":[0.5,0.2]}]}""");
        // An unreadable atlas must not keep the sprites of ui.json from loading.
        File.WriteAllText(Path.Combine(_root, "atlases/broken.json"), "{not json");
        WritePng("sprites/bg.png", 8, 4);
        using var host = new HeadlessHost(_root);
        var res = host.Engine.Resources;

        var btn = res.GetSprite("btn")!;
        Assert.Equal(new RectF(4, 2, 20, 10), btn.Source);
        Assert.Equal(new Thickness(3), btn.Border);
        Assert.Same(btn.Texture, res.GetSprite("coin")!.Texture); // one texture per atlas
        Assert.Equal(0.2f, res.GetSprite("coin")!.Pivot.Y);
        // The loose file is found by its name without folder or extension; width 8 shows that
        // bg.png was read.
        Assert.Equal(8, res.GetSprite("bg")!.Texture.Width);

        Assert.Null(res.GetSprite("nothing"));
        Assert.Null(res.Font("fonts/none.ttf", 20));
        Assert.Null(res.Text("strings/none.txt"));
        Assert.Null(res.Clip("sounds/none"));
        Assert.Null(res.Text("../../etc/passwd")); // never outside the asset folder
    }

    [Fact]
    public void Without_an_asset_folder_everything_is_none()
    {
        using var host = new HeadlessHost(assetRoot: null);
        Assert.Null(host.Engine.Resources.GetSprite("x"));
        Assert.Null(host.Engine.Resources.Text("a.txt"));
    }
}
