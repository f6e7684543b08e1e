using Velvora.Engine.Platform;

namespace Velvora.Desktop;

/// <summary>
/// Opens links and mails with the system's opener: xdg-open on Linux and other Unix desktops, "open" on macOS,
/// the shell's file association (explorer) on Windows. Only http, https and mailto addresses are opened; the
/// address is passed as one argument, never through a shell.
/// </summary>
public sealed class SystemOpener
{
    private readonly IProcessRunner _runner;

    public SystemOpener(IProcessRunner? runner = null) => _runner = runner ?? ProcessRunner.Instance;

    /// <summary>The opener program of this platform.</summary>
    public static string Program =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>True when <paramref name="url"/> is an absolute http, https or mailto address fit to hand to the opener.</summary>
    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 4096) return false;
        // An argument starting with '-' could be read as an option by the opener.
        if (url[0] == '-' || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeMailto) return false;
        if (u.Scheme != Uri.UriSchemeMailto && string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    /// <summary>Opens <paramref name="url"/>; false (and a log line) when it is refused or the opener is missing.</summary>
    public bool OpenUrl(string url)
    {
        if (!IsAllowed(url, out var uri))
        {
            Log.Warn("desktop", "refused to open an address that is not http, https or mailto");
            return false;
        }
        bool ok = _runner.Start(Program, [uri!.AbsoluteUri]);
        if (!ok) Log.Warn("desktop", $"could not start {Program} to open {uri.Scheme} address");
        return ok;
    }

    /// <summary>A mail to <paramref name="address"/> whose body carries <paramref name="param"/>, both percent-encoded.</summary>
    public static string MailUrl(string address, string param, string subject)
    {
        var url = "mailto:" + Uri.EscapeDataString(address).Replace("%40", "@", StringComparison.Ordinal)
            + "?subject=" + Uri.EscapeDataString(subject);
        if (!string.IsNullOrEmpty(param)) url += "&body=" + Uri.EscapeDataString(param);
        return url;
    }

    public bool OpenMail(string address, string param, string subject = "Velvora support")
    {
        if (string.IsNullOrWhiteSpace(address) || address.Contains('?') || address.Contains('&'))
        {
            Log.Warn("desktop", "no usable support address to write to");
            return false;
        }
        return OpenUrl(MailUrl(address.Trim(), param, subject));
    }
}
