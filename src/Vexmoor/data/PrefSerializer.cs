using System.Collections;
using System.Text;

namespace vexmoor;

/// <summary>
/// The object serialiser behind <see cref="PlayerPrefEx"/>. It writes a small self-describing binary graph:
/// a header, one value (type name, then fields by name or elements in order) and an end record; bytes after
/// the end record are ignored, so a reader tolerates the zero tail of a whole stream buffer.
/// Reading resolves type names only from a fixed set: the primitive types, <see cref="Item"/>, the caller's
/// types registered in a <see cref="PrefTypeAllowList"/>, and lists and dictionaries of those. Any other name
/// in stored text is refused with <see cref="PrefTypeRefusedException"/>, so stored text can never make the
/// game build an object of its choosing.
/// </summary>
public sealed class PrefSerializer
{
    private readonly PrefTypeAllowList? _types;

    /// <summary>A serialiser of the built-in set only.</summary>
    public PrefSerializer() { }

    /// <summary>A serialiser of the built-in set and the types registered in <paramref name="types"/>.</summary>
    public PrefSerializer(PrefTypeAllowList types) => _types = types;

    private static readonly byte[] Magic = "VXP1"u8.ToArray();
    private const byte EndRecord = 0xEE;
    private const int MaxDepth = 16;

    private enum Tag : byte
    {
        Null = 0,
        Int32 = 1,
        Int64 = 2,
        Single = 3,
        Double = 4,
        Boolean = 5,
        String = 6,
        Byte = 7,
        Int16 = 8,
        Char = 9,
        Object = 20,
        List = 21,
        Dictionary = 22,
    }

    // The primitive types by the names they are stored under.
    private static readonly Dictionary<string, Type> Primitives = new(StringComparer.Ordinal)
    {
        ["System.Int32"] = typeof(int),
        ["System.Int64"] = typeof(long),
        ["System.Single"] = typeof(float),
        ["System.Double"] = typeof(double),
        ["System.Boolean"] = typeof(bool),
        ["System.String"] = typeof(string),
        ["System.Byte"] = typeof(byte),
        ["System.Int16"] = typeof(short),
        ["System.Char"] = typeof(char),
    };

    private const string ItemTypeName = "vexmoor.Item";

    // ---- writing -------------------------------------------------------------------------------

    /// <summary>Writes <paramref name="value"/> into <paramref name="stream"/>; a type outside the stored set is an error.</summary>
    public void Serialize(Stream stream, object? value)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        WriteValue(w, value, 0);
        w.Write(EndRecord);
    }

    // The names a gem list is stored with, as BinaryWriter writes strings (length, then UTF-8).
    private static readonly byte[] ItemNameBytes = LengthPrefixed(ItemTypeName);
    private static readonly byte[] RateBytes = LengthPrefixed("_rate");
    private static readonly byte[] ColorBytes = LengthPrefixed("_color");
    private static readonly byte[] NotiBytes = LengthPrefixed("_noti");

    private static byte[] LengthPrefixed(string s)
    {
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true)) w.Write(s);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes a gem list byte for byte as <see cref="Serialize"/> does, without boxing or a writer: a boss fight
    /// saves the bag at every gem it drops.
    /// </summary>
    public static void SerializeItems(MemoryStream stream, List<Item> items)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(items);
        Span<byte> four = stackalloc byte[4];
        stream.Write(Magic);
        stream.WriteByte((byte)Tag.List);
        stream.Write(ItemNameBytes);
        WriteInt(stream, four, items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item is null) { stream.WriteByte((byte)Tag.Null); continue; }
            stream.WriteByte((byte)Tag.Object);
            stream.Write(ItemNameBytes);
            WriteInt(stream, four, 3);
            stream.Write(RateBytes);
            stream.WriteByte((byte)Tag.Int32);
            WriteInt(stream, four, item._rate);
            stream.Write(ColorBytes);
            stream.WriteByte((byte)Tag.Int32);
            WriteInt(stream, four, item._color);
            stream.Write(NotiBytes);
            stream.WriteByte((byte)Tag.Boolean);
            stream.WriteByte(item._noti ? (byte)1 : (byte)0);
        }
        stream.WriteByte(EndRecord);
    }

    private static void WriteInt(MemoryStream stream, Span<byte> four, int value)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(four, value);
        stream.Write(four);
    }

    private void WriteValue(BinaryWriter w, object? value, int depth)
    {
        if (depth > MaxDepth) throw new ArgumentException($"Stored values may nest at most {MaxDepth} levels deep.");
        switch (value)
        {
            case null: w.Write((byte)Tag.Null); return;
            case int i: w.Write((byte)Tag.Int32); w.Write(i); return;
            case long l: w.Write((byte)Tag.Int64); w.Write(l); return;
            case float f: w.Write((byte)Tag.Single); w.Write(f); return;
            case double d: w.Write((byte)Tag.Double); w.Write(d); return;
            case bool b: w.Write((byte)Tag.Boolean); w.Write(b); return;
            case string s: w.Write((byte)Tag.String); w.Write(s); return;
            case byte by: w.Write((byte)Tag.Byte); w.Write(by); return;
            case short sh: w.Write((byte)Tag.Int16); w.Write(sh); return;
            case char c: w.Write((byte)Tag.Char); w.Write((ushort)c); return;
            case Item item:
                w.Write((byte)Tag.Object);
                w.Write(ItemTypeName);
                w.Write(3);
                w.Write("_rate"); WriteValue(w, item._rate, depth + 1);
                w.Write("_color"); WriteValue(w, item._color, depth + 1);
                w.Write("_noti"); WriteValue(w, item._noti, depth + 1);
                return;
        }

        var type = value.GetType();
        if (_types != null && _types.TryGet(type, out var shape))
        {
            w.Write((byte)Tag.Object);
            w.Write(shape.Name);
            w.Write(shape.Members.Length);
            foreach (var m in shape.Members)
            {
                w.Write(m.Name);
                WriteValue(w, m.Get(value), depth + 1);
            }
            return;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            w.Write((byte)Tag.List);
            w.Write(NameOf(type.GetGenericArguments()[0]));
            w.Write(list.Count);
            for (int i = 0; i < list.Count; i++) WriteValue(w, list[i], depth + 1);
            return;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var args = type.GetGenericArguments();
            var dic = (IDictionary)value;
            w.Write((byte)Tag.Dictionary);
            w.Write(NameOf(args[0]));
            w.Write(NameOf(args[1]));
            w.Write(dic.Count);
            // Dictionary enumeration follows insertion order while nothing was removed, which is what is stored.
            foreach (DictionaryEntry e in dic)
            {
                WriteValue(w, e.Key, depth + 1);
                WriteValue(w, e.Value, depth + 1);
            }
            return;
        }
        throw new ArgumentException($"The preference store cannot store a value of type {type.FullName}.");
    }

    /// <summary>True for the types stored without registration (primitives and <see cref="Item"/>).</summary>
    internal static bool IsBuiltIn(Type t) => t == typeof(Item) || Primitives.ContainsValue(t);

    /// <summary>True when a value of type <paramref name="t"/> can be stored with these registrations.</summary>
    internal static bool IsStorable(Type t, PrefTypeAllowList? types)
    {
        try
        {
            new PrefSerializer(types ?? new PrefTypeAllowList()).NameOf(t);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The stored name of a type; only the stored set has one.</summary>
    private string NameOf(Type t)
    {
        if (t == typeof(Item)) return ItemTypeName;
        if (_types != null && _types.TryGet(t, out var shape)) return shape.Name;
        foreach (var kv in Primitives)
            if (kv.Value == t) return kv.Key;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return "List<" + NameOf(t.GetGenericArguments()[0]) + ">";
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var a = t.GetGenericArguments();
            return "Dictionary<" + NameOf(a[0]) + "," + NameOf(a[1]) + ">";
        }
        throw new ArgumentException($"The preference store cannot store a value of type {t.FullName}.");
    }

    // ---- reading -------------------------------------------------------------------------------

    /// <summary>Reads one value written by <see cref="Serialize"/>; malformed bytes raise <see cref="InvalidDataException"/>.</summary>
    public object? Deserialize(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        try
        {
            var head = r.ReadBytes(Magic.Length);
            if (!head.AsSpan().SequenceEqual(Magic))
                throw new InvalidDataException("The stored text is not a stored value (unknown header).");
            object? value = ReadValue(r, null, 0);
            if (r.ReadByte() != EndRecord)
                throw new InvalidDataException("The stored value has no end record.");
            return value;
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException("The stored value ends early.", e);
        }
        catch (FormatException e) when (e is not PrefTypeRefusedException)
        {
            // A damaged length prefix of a string.
            throw new InvalidDataException("The stored value holds a damaged string.", e);
        }
    }

    private object? ReadValue(BinaryReader r, Type? expected, int depth)
    {
        if (depth > MaxDepth) throw new InvalidDataException($"The stored value nests deeper than {MaxDepth} levels.");
        var tag = (Tag)r.ReadByte();
        object? value = tag switch
        {
            Tag.Null => null,
            Tag.Int32 => r.ReadInt32(),
            Tag.Int64 => r.ReadInt64(),
            Tag.Single => r.ReadSingle(),
            Tag.Double => r.ReadDouble(),
            Tag.Boolean => r.ReadBoolean(),
            Tag.String => r.ReadString(),
            Tag.Byte => r.ReadByte(),
            Tag.Int16 => r.ReadInt16(),
            Tag.Char => (char)r.ReadUInt16(),
            Tag.Object => ReadObject(r, depth),
            Tag.List => ReadList(r, depth),
            Tag.Dictionary => ReadDictionary(r, depth),
            _ => throw new InvalidDataException($"The stored value holds an unknown record kind {(byte)tag}."),
        };
        // Inside a list or dictionary every element must be of the declared type.
        if (expected != null && value != null && !expected.IsInstanceOfType(value))
            throw new InvalidDataException($"A stored element of type {value.GetType().Name} does not fit {expected.Name}.");
        if (expected != null && value == null && expected.IsValueType)
            throw new InvalidDataException($"A stored element of type {expected.Name} is missing.");
        return value;
    }

    private object ReadObject(BinaryReader r, int depth)
    {
        string typeName = r.ReadString();
        if (typeName != ItemTypeName)
        {
            if (_types != null && _types.TryGet(typeName, out var shape)) return ReadRegistered(r, shape, depth);
            throw Refuse(typeName);
        }
        var item = new Item();
        int fields = ReadCount(r);
        for (int i = 0; i < fields; i++)
        {
            string field = r.ReadString();
            switch (field)
            {
                case "_rate": item._rate = (int)ReadValue(r, typeof(int), depth + 1)!; break;
                case "_color": item._color = (int)ReadValue(r, typeof(int), depth + 1)!; break;
                case "_noti": item._noti = (bool)ReadValue(r, typeof(bool), depth + 1)!; break;
                default: ReadValue(r, null, depth + 1); break; // a field this build does not know
            }
        }
        return item;
    }

    private object ReadRegistered(BinaryReader r, PrefTypeAllowList.Shape shape, int depth)
    {
        var values = new object?[shape.Members.Length];
        var read = new bool[shape.Members.Length];
        int fields = ReadCount(r);
        for (int i = 0; i < fields; i++)
        {
            string field = r.ReadString();
            int m = Array.FindIndex(shape.Members, x => x.Name == field);
            if (m < 0)
            {
                ReadValue(r, null, depth + 1); // a member this build does not know
                continue;
            }
            if (read[m]) throw new InvalidDataException($"The stored {shape.Name} holds its member {field} twice.");
            values[m] = ReadValue(r, shape.Members[m].Type, depth + 1);
            read[m] = true;
        }
        try
        {
            return shape.Build(values, read);
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            // The type's own constructor or setter refused the stored values.
            throw new InvalidDataException($"The stored {shape.Name} was refused by the type: {e.InnerException?.Message}", e.InnerException);
        }
    }

    private object ReadList(BinaryReader r, int depth)
    {
        var elementType = Resolve(r.ReadString());
        int count = ReadCount(r);
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), count)!;
        for (int i = 0; i < count; i++) list.Add(ReadValue(r, elementType, depth + 1));
        return list;
    }

    private object ReadDictionary(BinaryReader r, int depth)
    {
        var keyType = Resolve(r.ReadString());
        var valueType = Resolve(r.ReadString());
        int count = ReadCount(r);
        var dic = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(keyType, valueType))!;
        for (int i = 0; i < count; i++)
        {
            object key = ReadValue(r, keyType, depth + 1) ?? throw new InvalidDataException("A stored dictionary key is missing.");
            if (dic.Contains(key)) throw new InvalidDataException("A stored dictionary holds the same key twice.");
            dic.Add(key, ReadValue(r, valueType, depth + 1));
        }
        return dic;
    }

    private static int ReadCount(BinaryReader r)
    {
        int n = r.ReadInt32();
        long left = r.BaseStream.CanSeek ? r.BaseStream.Length - r.BaseStream.Position : int.MaxValue;
        // Every element takes at least one byte, so a larger count can only be damage.
        if (n < 0 || n > left) throw new InvalidDataException($"The stored value gives an impossible count {n}.");
        return n;
    }

    /// <summary>Turns a stored type name into a type of the stored set; anything else is refused.</summary>
    private Type Resolve(string name) => TryResolve(name, 0) ?? throw Refuse(name);

    private Type? TryResolve(string name, int depth)
    {
        if (depth > MaxDepth) return null;
        if (Primitives.TryGetValue(name, out var p)) return p;
        if (name == ItemTypeName) return typeof(Item);
        if (_types != null && _types.TryGet(name, out var shape)) return shape.Type;
        if (name.StartsWith("List<", StringComparison.Ordinal) && name.EndsWith('>'))
            return TryResolve(name[5..^1], depth + 1) is { } e ? typeof(List<>).MakeGenericType(e) : null;
        if (name.StartsWith("Dictionary<", StringComparison.Ordinal) && name.EndsWith('>'))
        {
            string inner = name[11..^1];
            int split = TopLevelComma(inner);
            if (split > 0 && TryResolve(inner[..split], depth + 1) is { } k && TryResolve(inner[(split + 1)..], depth + 1) is { } v)
                return typeof(Dictionary<,>).MakeGenericType(k, v);
        }
        return null;
    }

    private static int TopLevelComma(string s)
    {
        int level = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '<') level++;
            else if (s[i] == '>') level--;
            else if (s[i] == ',' && level == 0) return i;
        }
        return -1;
    }

    private static PrefTypeRefusedException Refuse(string typeName)
    {
        var e = new PrefTypeRefusedException(typeName);
        Engine.Debug.LogError(e.Message);
        return e;
    }
}
