using Velvora.Rules.Simulation;

namespace Velvora.Commands;

/// <summary>"velvora sim": the math simulator's report.</summary>
public static class SimCommand
{
    public static int Run(string[] args) => SimCli.Run(args, Console.Out, Console.Error);
}
