using System.Reflection;
using BenchmarkDotNet.Running;

namespace Velvora.Bench;

/// <summary>
/// "dotnet run -c Release --project bench/Velvora.Bench -- NAME [args]" runs a whole-process benchmark
/// (a class implementing <see cref="IWholeBenchmark"/>); anything else goes to BenchmarkDotNet's switcher.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var whole = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IWholeBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IWholeBenchmark)Activator.CreateInstance(t)!)
            .ToDictionary(b => b.Name, StringComparer.OrdinalIgnoreCase);

        if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
        {
            Console.WriteLine("whole-process benchmarks:");
            foreach (var b in whole.Values.OrderBy(b => b.Name)) Console.WriteLine($"  {b.Name,-14} {b.Description}");
            Console.WriteLine("otherwise the arguments go to BenchmarkDotNet (e.g. --filter '*').");
            return 0;
        }
        if (whole.TryGetValue(args[0], out var bench)) return bench.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(Assembly.GetExecutingAssembly()).Run(args);
        return 0;
    }
}

/// <summary>A benchmark that runs as its own program and prints its figures.</summary>
public interface IWholeBenchmark
{
    string Name { get; }
    string Description { get; }
    int Run(string[] args);
}
