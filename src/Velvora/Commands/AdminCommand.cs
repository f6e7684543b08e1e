using Velvora.Server.Admin;

namespace Velvora.Commands;

/// <summary>"velvora admin": payouts, gifts and player look-up on the server's database.</summary>
public static class AdminCommand
{
    public static int Run(string[] args) => AdminTool.RunAsync(args, Console.Out, Console.Error).GetAwaiter().GetResult();
}
