using System.Reflection;
using Engine;

namespace vexmoor;

/// <summary>
/// The caller's own record types that the preference store may write and read, beside its built-in set.
/// Stored text can only name a type that code registered here first; one list per engine context.
/// </summary>
public sealed class PrefTypeAllowList
{
    private readonly Dictionary<string, Shape> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Shape> _byType = new();

    /// <summary>The running context's list.</summary>
    public static PrefTypeAllowList Current => Singleton<PrefTypeAllowList>.Instance;

    /// <summary>
    /// Allows <paramref name="type"/>: a non-generic class or struct whose public fields and settable
    /// properties are all of stored types, built through a parameterless constructor or one whose
    /// parameters match those members by name. Registering the same type again changes nothing.
    /// </summary>
    public void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (_byType.ContainsKey(type)) return;
        string name = type.FullName ?? throw Unfit(type, "it has no full name");
        if (type.IsAbstract || type.IsInterface || type.IsGenericType || type.IsArray || type.IsPointer
            || type.IsEnum || typeof(Delegate).IsAssignableFrom(type))
            throw Unfit(type, "only plain non-generic classes and structs can be stored");
        if (PrefSerializer.IsBuiltIn(type))
            throw Unfit(type, "it is stored already");
        if (_byName.ContainsKey(name))
            throw Unfit(type, $"another registered type is stored under the name \"{name}\"");

        var members = new List<Member>();
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsInitOnly) members.Add(new Member(f.Name, f.FieldType, f, null));
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true })
                members.Add(new Member(p.Name, p.PropertyType, null, p));
        if (members.Count == 0) throw Unfit(type, "it has no public field or settable property");

        var shape = new Shape(name, type, members.ToArray(), FindConstructor(type, members));
        // Members may name the type itself (nesting is capped when read) or any type already allowed.
        _byType[type] = shape;
        _byName[name] = shape;
        foreach (var m in members)
        {
            if (PrefSerializer.IsStorable(m.Type, this)) continue;
            _byType.Remove(type);
            _byName.Remove(name);
            throw Unfit(type, $"its member {m.Name} is of type {m.Type.FullName}, which is not stored (register it first)");
        }
    }

    public void Register<T>() => Register(typeof(T));

    public bool Contains(Type type) => _byType.ContainsKey(type);

    internal bool TryGet(Type type, out Shape shape) => _byType.TryGetValue(type, out shape!);

    internal bool TryGet(string name, out Shape shape) => _byName.TryGetValue(name, out shape!);

    private static ConstructorInfo? FindConstructor(Type type, List<Member> members)
    {
        if (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null) return null;
        // A positional record: every parameter names a member of the same type.
        foreach (var c in type.GetConstructors())
        {
            var ps = c.GetParameters();
            if (ps.Length == 0) continue;
            bool fits = true;
            foreach (var p in ps)
                fits &= members.Exists(m => string.Equals(m.Name, p.Name, StringComparison.OrdinalIgnoreCase) && m.Type == p.ParameterType);
            if (fits) return c;
        }
        throw Unfit(type, "it has neither a parameterless constructor nor one whose parameters match its members");
    }

    private static ArgumentException Unfit(Type type, string why) =>
        new($"The preference store cannot register the type {type.FullName ?? type.Name}: {why}.", nameof(type));

    internal readonly record struct Member(string Name, Type Type, FieldInfo? Field, PropertyInfo? Property)
    {
        public object? Get(object target) => Field != null ? Field.GetValue(target) : Property!.GetValue(target);

        public void Set(object target, object? value)
        {
            if (Field != null) Field.SetValue(target, value);
            else Property!.SetValue(target, value);
        }
    }

    internal sealed record Shape(string Name, Type Type, Member[] Members, ConstructorInfo? Constructor)
    {
        /// <summary>Builds the object from the values read, by member index; members not read keep their defaults.</summary>
        public object Build(object?[] values, bool[] read)
        {
            object target;
            var used = new bool[Members.Length];
            if (Constructor == null)
            {
                target = Activator.CreateInstance(Type)!;
            }
            else
            {
                var ps = Constructor.GetParameters();
                var args = new object?[ps.Length];
                for (int i = 0; i < ps.Length; i++)
                {
                    int m = Array.FindIndex(Members, x => string.Equals(x.Name, ps[i].Name, StringComparison.OrdinalIgnoreCase));
                    used[m] = true;
                    args[i] = read[m] ? values[m] : ps[i].ParameterType.IsValueType ? Activator.CreateInstance(ps[i].ParameterType) : null;
                }
                target = Constructor.Invoke(args);
            }
            for (int i = 0; i < Members.Length; i++)
                if (read[i] && !used[i]) Members[i].Set(target, values[i]);
            return target;
        }
    }
}
