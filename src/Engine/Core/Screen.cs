/*
 * Read-only shortcuts that look up the running context's screen on each read.
 */
namespace Engine;

public static class Screen
{
    public static int width => EngineContext.Current.Screen.width;
    public static int height => EngineContext.Current.Screen.height;
    public static bool fullScreen => EngineContext.Current.Screen.fullScreen;
}
