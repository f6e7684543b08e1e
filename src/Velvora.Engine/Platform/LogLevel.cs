/*
 * Severities in ascending order, which Log compares against its minimum; a minimum of None
 * silences everything.
 */
namespace Velvora.Engine.Platform;

public enum LogLevel { Trace, Debug, Info, Warning, Error, None }
