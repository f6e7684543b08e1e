namespace Velvora.Server.Tests.Support;

/// <summary>"dotnet Velvora.Server.Tests.dll serve ARGS" runs the stand-alone server, for the crash test.</summary>
public static class ChildProgram
{
    public static int Main(string[] args) =>
        args.Length > 0 && args[0] == "serve" ? Hosting.StandaloneServer.Run(args[1..]) : 2;
}
