/*
 * Checks the arguments, then prints the desktop entry or has DesktopEntry install it. The public
 * Run passes the process environment and standard output to the internal one, which does the work.
 * The exit code is 0 for success or help, 1 when writing fails, and 2 for a bad argument or an
 * unsupported platform.
 */
using Velvora.Desktop;
using Velvora.Engine.Resources;

namespace Velvora.Commands;

/// <summary>"velvora install-desktop-entry [--print]": puts the game into the desktop's application menu.</summary>
public static class DesktopEntryCommand
{
    public const string Name = "install-desktop-entry";

    public const string Usage = """
        usage: velvora install-desktop-entry [--print]

        Writes velvora.desktop into $XDG_DATA_HOME/applications (default ~/.local/share/applications) and the icon
        into $XDG_DATA_HOME/icons/hicolor/256x256/apps, so the desktop's menu lists the game. Run it again after
        moving the game. --print shows the entry instead of writing it.
        """;

    public static int Run(string[] args) => Run(args, Environment.GetEnvironmentVariable, Console.Out);

    /// <summary>
    /// Results go to output, but errors go to Console.Error whatever writer is passed.
    /// </summary>
    internal static int Run(string[] args, Func<string, string?> env, TextWriter output)
    {
        bool print = false;
        foreach (var a in args)
        {
            switch (a)
            {
                // Arguments are handled from left to right, so help wins over an earlier --print
                // but not over an earlier unknown argument.
                case "-h" or "--help": output.WriteLine(Usage); return 0;
                case "--print": print = true; break;
                default:
                    Console.Error.WriteLine($"velvora: unknown argument '{a}' (see velvora {Name} --help)");
                    return 2;
            }
        }
        // Comes after the argument loop, so --help works on every platform while --print is
        // refused here.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            Console.Error.WriteLine("velvora: desktop entries are for freedesktop (Linux and BSD) desktops");
            return 2;
        }
        var command = DesktopEntry.LaunchCommand();
        if (print)
        {
            output.Write(DesktopEntry.Text(command, null));
            return 0;
        }
        try
        {
            var path = DesktopEntry.Install(env, command, AssetRoot.Find(env(AssetRoot.EnvironmentVariable)));
            output.WriteLine($"desktop entry written: {path}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"velvora: could not write the desktop entry: {e.Message}");
            return 1;
        }
    }
}
