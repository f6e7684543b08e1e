/*
 * The first argument, matched exactly, picks the command and the rest go to it; any other
 * arguments, or none, go whole to play unless they ask for the version, and the command's result
 * becomes the exit code.
 */
using Velvora.Commands;

namespace Velvora;

/// <summary>The one executable: play (window or headless), serve, sim, admin.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0)
        {
            switch (args[0])
            {
                case "serve": return VersionCommand.Asked(args[1..]) ? VersionCommand.Run(Console.Out) : ServeCommand.Run(args[1..]);
                case "sim": return SimCommand.Run(args[1..]);
                case "admin": return AdminCommand.Run(args[1..]);
                case DesktopEntryCommand.Name: return DesktopEntryCommand.Run(args[1..]);
            }
        }
        return VersionCommand.Asked(args) ? VersionCommand.Run(Console.Out) : PlayCommand.Run(args);
    }
}
