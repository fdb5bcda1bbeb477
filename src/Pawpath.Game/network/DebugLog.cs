/*
 * Writes text to the engine's log, either as given or wrapped in a colour tag. Callers that want a
 * marker concatenate it themselves and finish with End, while the colour-named methods share one
 * helper that adds both ends.
 */
using Pawpath.Engine;

namespace NetWork;

/// <summary>The debug log with its colour markers; everything goes to the game's log.</summary>
public static class DebugLog
{
    /// <summary>
    /// Closes whichever opening marker came before it; the other constants here only open a tag.
    /// </summary>
    public const string End = "</color>";
    public const string HttpRequest = "<color=#00C4FDFF>";
    public const string HttpResponse = "<color=#8D6DFFFF>";
    public const string HttpWarning = "<color=yellow>";
    public const string HttpError = "<color=orange>";
    public const string Deposit = "<color=purple>";
    public const string DepositWarning = "<color=yellow>";
    public const string DepositError = "<color=orange>";

    /// <summary>
    /// The full name is needed because inside this class Log means this method, not the engine's
    /// class.
    /// </summary>
    public static void Log(string text) => Pawpath.Engine.Log.Info(text);

    public static void LogWarning(string text) => Pawpath.Engine.Log.Warning(text);

    public static void LogError(string text) => Pawpath.Engine.Log.Error(text);

    public static void Red(string text) => colour("red", text);

    public static void Yellow(string text) => colour("yellow", text);

    public static void Green(string text) => colour("green", text);

    public static void Blue(string text) => colour("blue", text);

    public static void Orange(string text) => colour("orange", text);

    public static void Purple(string text) => colour("purple", text);

    public static void Black(string text) => colour("black", text);

    public static void Grey(string text) => colour("grey", text);

    /// <summary>
    /// Colour sets no severity: even red text is logged at info level.
    /// </summary>
    private static void colour(string name, string text) => Pawpath.Engine.Log.Info("<color=" + name + ">" + text + End);
}
