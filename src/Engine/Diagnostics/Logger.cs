namespace Engine;

/// <summary>The log of one context: fans each line out to its sinks. Safe to call from any thread.</summary>
public sealed class Logger
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();
    private readonly Func<int> _frame;

    public Logger(Func<int> frame) => _frame = frame;

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    public void Write(LogLevel level, string message)
    {
        int frame = _frame();
        lock (_gate)
        {
            for (int i = 0; i < _sinks.Count; i++)
            {
                try { _sinks[i].Write(level, message, frame); }
                catch (Exception e)
                {
                    // A sink that fails (a full disk, a closed console) must not take the game down with it: it
                    // is dropped, and the sinks left say so once.
                    string dropped = $"A log sink ({_sinks[i].GetType().Name}) failed and is dropped; its lines are lost from here on: {e.Message}";
                    _sinks.RemoveAt(i);
                    for (int k = 0; k < _sinks.Count; k++)
                    {
                        try { _sinks[k].Write(LogLevel.Warning, dropped, frame); }
                        catch (Exception) { }
                    }
                    i--;
                }
            }
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception e, string where) =>
        Write(LogLevel.Error, $"Exception in {where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
}
