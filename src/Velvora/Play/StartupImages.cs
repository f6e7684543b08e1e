namespace Velvora.Play;

/// <summary>
/// The PNG files the window decodes on a worker while the start-up runs: the loading screen's background first,
/// then the atlases, then the other full-screen sprites, so each arrives about when a scene asks for it.
/// </summary>
public static class StartupImages
{
    public static List<string> For(string root)
    {
        var list = new List<string>();
        var sprites = Path.Combine(root, "sprites");
        var first = Path.Combine(sprites, "bg_loading.png");
        if (File.Exists(first)) list.Add(first);
        var atlases = Path.Combine(root, "atlases");
        if (Directory.Exists(atlases))
        {
            var files = Directory.GetFiles(atlases, "*.png");
            Array.Sort(files, StringComparer.Ordinal);
            list.AddRange(files);
        }
        if (Directory.Exists(sprites))
        {
            var files = Directory.GetFiles(sprites, "*.png");
            Array.Sort(files, StringComparer.Ordinal);
            // The icon is set from its file before any of this; the rest are backgrounds a scene loads whole.
            foreach (var f in files)
                if (f != first && Path.GetFileName(f) != "icon.png") list.Add(f);
        }
        return list;
    }
}
