namespace Pawpath.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Minimal log; replaced by the full one with the file sink.</summary>
public static class Log
{
    public static event Action<LogLevel, string>? Written;
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);
    public static void Write(LogLevel level, string text)
    {
        Console.Error.WriteLine($"[{level}] {text}");
        Written?.Invoke(level, text);
    }
}
