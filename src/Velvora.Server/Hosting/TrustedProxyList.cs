using System.Net;

namespace Velvora.Server.Hosting;

/// <summary>The "trusted_proxies" setting: addresses and CIDR networks separated by commas (or spaces).</summary>
public static class TrustedProxyList
{
    /// <summary>An error text, or null with the networks (a single address is a /32 or /128 network).</summary>
    public static string? TryParse(string? text, out IReadOnlyList<IPNetwork> networks)
    {
        var list = new List<IPNetwork>();
        networks = list;
        if (string.IsNullOrWhiteSpace(text)) return null;
        foreach (var part in text.Split([',', ' ', ';'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (part.Contains('/'))
            {
                if (!IPNetwork.TryParse(part, out var net)) return $"trusted proxy '{part}' is not an address or a network such as 10.0.0.0/8";
                list.Add(net);
            }
            else if (IPAddress.TryParse(part, out var ip))
            {
                list.Add(new IPNetwork(ip, ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 32 : 128));
            }
            else return $"trusted proxy '{part}' is not an address or a network such as 10.0.0.0/8";
        }
        return null;
    }
}
