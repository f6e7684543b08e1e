namespace Velvora.Engine.Platform;

/// <summary>Receives log lines. May be called from any thread; implementations must be thread-safe.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string category, string message);
}
