using System.Diagnostics;

namespace Velvora.Desktop;

/// <summary>
/// Starts helper programs (the system opener, gdbus) with an argument list, never through a shell, so no text
/// from outside can become a command. Replaced in tests.
/// </summary>
public interface IProcessRunner
{
    /// <summary>Runs <paramref name="program"/> and waits up to <paramref name="timeout"/>; exit code and output, or none when it could not start.</summary>
    (int Exit, string Output)? Run(string program, IReadOnlyList<string> args, TimeSpan timeout);

    /// <summary>Starts <paramref name="program"/> without waiting; false when it could not start.</summary>
    bool Start(string program, IReadOnlyList<string> args);

    /// <summary>
    /// Starts a long-running <paramref name="program"/> whose output lines go to <paramref name="onLine"/> (on a
    /// worker thread); disposing the result ends it. None when it could not start.
    /// </summary>
    IDisposable? StartReading(string program, IReadOnlyList<string> args, Action<string> onLine);
}

public sealed class ProcessRunner : IProcessRunner
{
    public static ProcessRunner Instance { get; } = new();

    public (int Exit, string Output)? Run(string program, IReadOnlyList<string> args, TimeSpan timeout)
    {
        try
        {
            using var p = Process.Start(Info(program, args, redirect: true));
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeout))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return null;
            }
            return (p.ExitCode, output.Result.Length > 0 ? output.Result : errors.Result);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public bool Start(string program, IReadOnlyList<string> args)
    {
        try
        {
            var p = Process.Start(Info(program, args, redirect: false));
            if (p is null) return false;
            // Reap it when it ends so no zombie stays behind.
            _ = p.WaitForExitAsync().ContinueWith(_ => p.Dispose(), TaskScheduler.Default);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return false;
        }
    }

    public IDisposable? StartReading(string program, IReadOnlyList<string> args, Action<string> onLine)
    {
        try
        {
            var p = Process.Start(Info(program, args, redirect: true));
            if (p is null) return null;
            p.OutputDataReceived += (_, e) => { if (e.Data is { } line) onLine(line); };
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return new Running(p);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private sealed class Running(Process p) : IDisposable
    {
        public void Dispose()
        {
            try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
        }
    }

    private static ProcessStartInfo Info(string program, IReadOnlyList<string> args, bool redirect)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = redirect,
            RedirectStandardError = redirect,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
