namespace Velvora.Engine.Platform;

/// <summary>Writes "[level] category: message" lines to standard error (standard output stays for program results).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();

    public void Write(LogLevel level, string category, string message)
    {
        lock (_gate) Console.Error.WriteLine($"[{level}] {category}: {message}");
    }
}
