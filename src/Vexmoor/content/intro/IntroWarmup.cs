using System.Reflection;
using System.Runtime.CompilerServices;

namespace vexmoor;

/// <summary>
/// Compiles the game's methods on a worker thread while the intro shows, so that building the battle scene
/// afterwards does not wait for the compiler. Methods that cannot be prepared ahead (open generics,
/// abstract ones) are skipped; they compile on first use as always.
/// </summary>
public static class IntroWarmup
{
    public static Task Start(Assembly assembly) => Task.Factory.StartNew(() =>
    {
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(all))
                Prepare(method);
            foreach (var ctor in type.GetConstructors(all))
                if (!ctor.IsStatic) Prepare(ctor);
        }
    }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) return;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or InvalidOperationException) { }
    }
}
