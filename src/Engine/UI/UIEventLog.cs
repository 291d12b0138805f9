/*
 * Reports exceptions caught from UI event listeners.
 */
namespace Engine;

internal static class UIEventLog
{
    internal static void Report(Exception e)
    {
        // With no current context, stderr gets it.
        if (EngineContext.CurrentOrNull is { } ctx) ctx.Log.Exception(e, "UI event listener");
        else Console.Error.WriteLine(e);
    }
}
