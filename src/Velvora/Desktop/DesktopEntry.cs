using System.Text;

namespace Velvora.Desktop;

/// <summary>
/// The freedesktop menu entry of the game: "velvora.desktop" in $XDG_DATA_HOME/applications (default
/// ~/.local/share/applications) and its icon in the user's hicolor theme, so the game shows in the desktop's menu
/// with its own icon.
/// </summary>
public static class DesktopEntry
{
    public const string FileName = "velvora.desktop";
    public const string IconName = "velvora";

    /// <summary>$XDG_DATA_HOME when absolute, else $HOME/.local/share (a relative XDG value is ignored).</summary>
    public static string DataHome(Func<string, string?> env)
    {
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return xdg;
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share");
    }

    public static string EntryPath(Func<string, string?> env) => Path.Combine(DataHome(env), "applications", FileName);

    public static string IconPath(Func<string, string?> env) => Path.Combine(DataHome(env), "icons", "hicolor", "256x256", "apps", IconName + ".png");

    /// <summary>The command line that starts this installation of the game: the app host, or dotnet with the dll.</summary>
    public static IReadOnlyList<string> LaunchCommand()
    {
        var process = Environment.ProcessPath ?? "velvora";
        var dll = Path.Combine(AppContext.BaseDirectory, "velvora.dll");
        return Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? [process, dll] : [process];
    }

    /// <summary>The entry's text for <paramref name="command"/> with the icon at <paramref name="icon"/> (none = the theme name).</summary>
    public static string Text(IReadOnlyList<string> command, string? icon)
    {
        var exec = new StringBuilder();
        foreach (var arg in command)
        {
            if (exec.Length > 0) exec.Append(' ');
            exec.Append(QuoteExecArgument(arg));
        }
        return "[Desktop Entry]\n"
            + "Type=Application\n"
            + "Version=1.5\n"
            + "Name=Velvora\n"
            + "GenericName=Slot game\n"
            + "Comment=Spin the gods' link slot machine\n"
            + "Exec=" + EscapeString(exec.ToString()) + "\n"
            + "Icon=" + EscapeString(icon ?? IconName) + "\n"
            + "Terminal=false\n"
            + "Categories=Game;CardGame;\n"
            + "Keywords=slot;casino;greek;\n"
            + "StartupWMClass=Velvora\n";
    }

    /// <summary>
    /// One argument of an Exec key: quoted when it holds a reserved character, with ", `, $ and \ escaped inside
    /// the quotes, and % doubled so it is never read as a field code.
    /// </summary>
    internal static string QuoteExecArgument(string arg)
    {
        var doubled = arg.Replace("%", "%%", StringComparison.Ordinal);
        const string Reserved = " \t\n\"'\\><~|&;$*?#()`";
        if (doubled.Length > 0 && doubled.IndexOfAny(Reserved.ToCharArray()) < 0 && doubled[0] != '=') return doubled;
        var sb = new StringBuilder("\"");
        foreach (var c in doubled)
        {
            if (c is '"' or '`' or '$' or '\\') sb.Append('\\');
            sb.Append(c);
        }
        return sb.Append('"').ToString();
    }

    /// <summary>The escapes of a desktop-entry string value (applied after the Exec quoting, as the format says).</summary>
    internal static string EscapeString(string s) =>
        s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal)
         .Replace("\t", "\\t", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal);

    /// <summary>Writes the icon (when the asset folder has one) and the entry; returns the entry's path.</summary>
    public static string Install(Func<string, string?> env, IReadOnlyList<string> command, string? assetRoot)
    {
        string? icon = null;
        var source = assetRoot is null ? null : Path.Combine(assetRoot, "sprites", "icon.png");
        if (source is not null && File.Exists(source))
        {
            var target = IconPath(env);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target, overwrite: true);
            icon = target;
        }
        var path = EntryPath(env);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, Text(command, icon), new UTF8Encoding(false));
        File.Move(tmp, path, overwrite: true);
        return path;
    }
}
