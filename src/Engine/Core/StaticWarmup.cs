using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Runs the static constructors of an assembly's types up front. A type's static delegates and tables (the
/// allocation-free callbacks of tweens and pools) are otherwise made the first time code touches them, which
/// can be in the middle of a fight. Static initialisers here only build such values, so running them early
/// changes nothing else; a type already initialised is skipped by the runtime.
/// </summary>
public static class StaticWarmup
{
    public static void Run(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
        {
            if (t is null || t.ContainsGenericParameters) continue;
            RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        }
    }
}
