using System.Reflection;

namespace Velvora.Commands;

/// <summary>"velvora --version" (also after a command: "velvora serve --version"): the release, then exit 0.</summary>
public static class VersionCommand
{
    /// <summary>The informational version of the executable, e.g. "0.9.0+1a2b3c4".</summary>
    public static string Version =>
        typeof(VersionCommand).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(VersionCommand).Assembly.GetName().Version?.ToString()
        ?? "unknown";

    /// <summary>True when <paramref name="args"/> (a command's own arguments) ask for the version.</summary>
    public static bool Asked(IReadOnlyList<string> args)
    {
        foreach (var a in args)
            if (a == "--version") return true;
        return false;
    }

    public static int Run(TextWriter output)
    {
        output.WriteLine("velvora " + Version);
        return 0;
    }
}
