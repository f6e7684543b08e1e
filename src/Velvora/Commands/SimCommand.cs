using Velvora.Rules.Simulation;

namespace Velvora.Commands;

/// <summary>"velvora sim": the math simulator's report.</summary>
public static class SimCommand
{
    public static int Run(string[] args)
    {
        using var stop = new CancellationTokenSource();
        var presses = 0;
        ConsoleCancelEventHandler onCtrlC = (_, e) =>
        {
            // The first Ctrl+C stops the run and still prints its figures; a second one ends the process at once.
            if (Interlocked.Increment(ref presses) > 1) return;
            e.Cancel = true;
            stop.Cancel();
        };
        Console.CancelKeyPress += onCtrlC;
        try
        {
            return SimCli.Run(args, Console.Out, Console.Error, new SimCliHost
            {
                ErrorIsTerminal = !Console.IsErrorRedirected,
                Cancel = stop.Token,
                WriteReport = SimHtmlReport.Write,
            });
        }
        finally { Console.CancelKeyPress -= onCtrlC; }
    }
}
