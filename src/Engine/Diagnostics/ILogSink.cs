namespace Engine;

/// <summary>Receives every log line of a context. Sinks must not throw; a sink that does is dropped.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message, int frame);
}
