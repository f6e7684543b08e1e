using System.Diagnostics;

namespace Velvora.Tests;

/// <summary>Starts the built executable (velvora.dll beside the tests) as a separate process, as a player would.</summary>
internal static class VelvoraProcess
{
    public sealed record Result(int ExitCode, string Out, string Err)
    {
        public string LastLine => Out.TrimEnd().Split('\n')[^1].TrimEnd('\r');
    }

    public static Result Run(string workDir, IDictionary<string, string?>? env, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "velvora.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Keep the user's real config out of the test: settings and window size go to the test's own folder.
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(workDir, "config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(workDir, "data");
        foreach (var k in psi.Environment.Keys.Where(k => k.StartsWith("VELVORA_", StringComparison.Ordinal)).ToList()) psi.Environment.Remove(k);
        if (env != null)
            foreach (var (k, v) in env)
                if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("velvora did not finish within 90 s: " + string.Join(' ', args));
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
