/*
 * Forwards static log calls to the Logger of the current EngineContext, which is looked up again
 * on each call, so no logger outlives its context here.
 */
namespace Engine;

/// <summary>The log facade of the running context. Without a running context lines go to the console.</summary>
public static class Debug
{
    private static Logger? Current => EngineContext.CurrentOrNull?.Log;

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "null");
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "null");

    public static void LogException(Exception e)
    {
        // The fallback prints the exception's full text, inner exceptions included, to standard
        // error; Write's fallback uses standard output even for errors.
        if (Current is { } log) log.Exception(e, "game code");
        else Console.Error.WriteLine(e);
    }

    private static void Write(LogLevel level, string message)
    {
        if (Current is { } log) log.Write(level, message);
        else Console.WriteLine($"[{level}] {message}");
    }
}
