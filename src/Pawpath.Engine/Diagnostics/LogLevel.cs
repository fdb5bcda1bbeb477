/*
 * Severity of a log line; Log.Write sends Info to standard output and the rest to standard error.
 */
namespace Pawpath.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
