/*
 * Drops lines below MinimumLevel and prints the rest with a level tag, errors to standard error
 * and others to standard output, without the frame.
 */
namespace Engine;

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message, int frame)
    {
        if (level < MinimumLevel) return;
        var w = level == LogLevel.Error ? Console.Error : Console.Out;
        w.WriteLine(level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " } + message);
    }
}
