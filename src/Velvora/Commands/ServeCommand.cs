using Velvora.Server.Hosting;

namespace Velvora.Commands;

/// <summary>"velvora serve": the game server on its own.</summary>
public static class ServeCommand
{
    public static int Run(string[] args) => StandaloneServer.Run(args);
}
