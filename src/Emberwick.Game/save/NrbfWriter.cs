using System.Text;

namespace SaveManager;

/// <summary>
/// Writes one MS-NRBF stream (the binary serialization stream format): the header, the game's library
/// record, the object records in the order they are reached from the root (the root first), and the end
/// record. Objects reached more than once are written once and referenced by id; value-type records
/// (enumerations, key-value pairs) are written inline with negative ids, as the platform serializer does.
/// What each object's record holds is decided by the caller through <see cref="writeObject"/>.
/// </summary>
internal sealed class NrbfWriter
{
    internal enum BinaryType : byte
    {
        Primitive = 0,
        String = 1,
        Object = 2,
        SystemClass = 3,
        Class = 4,
        ObjectArray = 5,
        StringArray = 6,
        PrimitiveArray = 7,
    }

    internal enum PrimitiveType : byte
    {
        Boolean = 1,
        Byte = 2,
        Char = 3,
        Decimal = 5,
        Double = 6,
        Int16 = 7,
        Int32 = 8,
        Int64 = 9,
        SByte = 10,
        Single = 11,
        TimeSpan = 12,
        DateTime = 13,
        UInt16 = 14,
        UInt32 = 15,
        UInt64 = 16,
        Null = 17,
        String = 18,
    }

    private enum RecordType : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        BinaryArray = 7,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ObjectNullMultiple256 = 13,
        ObjectNullMultiple = 14,
        ArraySinglePrimitive = 15,
        ArraySingleString = 17,
    }

    /// <summary>One member of a class record: its name and declared type.</summary>
    internal readonly record struct Member(string name, BinaryType type, PrimitiveType primitive = 0, string? className = null)
    {
        public static Member Prim(string name, PrimitiveType p) => new(name, BinaryType.Primitive, p);
        public static Member Str(string name) => new(name, BinaryType.String);
        /// <summary>A class of the game's library.</summary>
        public static Member GameClass(string name, string className) => new(name, BinaryType.Class, 0, className);
        /// <summary>A class of the system library.</summary>
        public static Member SystemClass(string name, string className) => new(name, BinaryType.SystemClass, 0, className);
        public static Member PrimArray(string name, PrimitiveType p) => new(name, BinaryType.PrimitiveArray, p);
        public static Member StrArray(string name) => new(name, BinaryType.StringArray);
    }

    /// <summary>A class record's metadata: type name, library (the game's or the system's) and members.</summary>
    internal sealed class ClassLayout(string typeName, bool systemLibrary, params Member[] members)
    {
        public readonly string typeName = typeName;
        public readonly bool systemLibrary = systemLibrary;
        public readonly Member[] members = members;
        public readonly bool needsGameLibrary = !systemLibrary || Array.Exists(members, m => m.type == BinaryType.Class);
    }

    private readonly BinaryWriter _out;
    private readonly string _gameLibrary;
    private int _nextId = 1;
    private int _nextValueId = -1;
    private int _gameLibraryId;
    private readonly Dictionary<ClassLayout, int> _metadata = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<(object obj, int id)> _pending = new();

    /// <summary>Writes the record of one object (scheduled by <see cref="Reference"/>) under the given id.</summary>
    public Action<NrbfWriter, object, int> writeObject = (_, o, _) =>
        throw new NotSupportedException("No stored form for " + o.GetType().FullName);

    public NrbfWriter(Stream output, string gameLibrary)
    {
        _out = new BinaryWriter(output, new UTF8Encoding(false), leaveOpen: true);
        _gameLibrary = gameLibrary;
    }

    /// <summary>Writes the whole stream for <paramref name="root"/>.</summary>
    public void WriteStream(object root)
    {
        int rootId = IdOf(root, out _);
        _out.Write((byte)RecordType.SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1);
        _out.Write(1);
        _out.Write(0);
        while (_pending.Count > 0)
        {
            var (obj, id) = _pending.Dequeue();
            writeObject(this, obj, id);
        }
        _out.Write((byte)RecordType.MessageEnd);
        _out.Flush();
    }

    private int IdOf(object obj, out bool isNew)
    {
        if (_ids.TryGetValue(obj, out int id))
        {
            isNew = false;
            return id;
        }
        id = _nextId++;
        _ids.Add(obj, id);
        _pending.Enqueue((obj, id));
        isNew = true;
        return id;
    }

    private void EnsureGameLibrary()
    {
        if (_gameLibraryId != 0) return;
        _gameLibraryId = _nextId++;
        _out.Write((byte)RecordType.BinaryLibrary);
        _out.Write(_gameLibraryId);
        _out.Write(_gameLibrary);
    }

    /// <summary>Starts a class record; its member values follow in layout order.</summary>
    public void BeginClass(ClassLayout layout, int objectId)
    {
        if (_metadata.TryGetValue(layout, out int metadataId))
        {
            _out.Write((byte)RecordType.ClassWithId);
            _out.Write(objectId);
            _out.Write(metadataId);
            return;
        }
        if (layout.needsGameLibrary) EnsureGameLibrary();
        _metadata.Add(layout, objectId);
        _out.Write((byte)(layout.systemLibrary ? RecordType.SystemClassWithMembersAndTypes : RecordType.ClassWithMembersAndTypes));
        _out.Write(objectId);
        _out.Write(layout.typeName);
        _out.Write(layout.members.Length);
        foreach (var m in layout.members) _out.Write(m.name);
        foreach (var m in layout.members) _out.Write((byte)m.type);
        foreach (var m in layout.members)
        {
            switch (m.type)
            {
                case BinaryType.Primitive:
                case BinaryType.PrimitiveArray:
                    _out.Write((byte)m.primitive);
                    break;
                case BinaryType.SystemClass:
                    _out.Write(m.className!);
                    break;
                case BinaryType.Class:
                    _out.Write(m.className!);
                    _out.Write(_gameLibraryId);
                    break;
            }
        }
        if (!layout.systemLibrary)
        {
            EnsureGameLibrary();
            _out.Write(_gameLibraryId);
        }
    }

    /// <summary>Starts an inline value-type record (an enumeration value, a key-value pair).</summary>
    public void BeginValue(ClassLayout layout) => BeginClass(layout, _nextValueId--);

    public void Int32(int v) => _out.Write(v);
    public void Int64(long v) => _out.Write(v);
    public void Single(float v) => _out.Write(v);
    public void Double(double v) => _out.Write(v);
    public void Boolean(bool v) => _out.Write(v);
    /// <summary>The DateTime primitive: 62 bits of ticks and 2 bits of kind.</summary>
    public void DateTime(DateTime v) => _out.Write((long)((ulong)v.Ticks | ((ulong)v.Kind << 62)));

    /// <summary>An enumeration value as a record of the enumeration's type with the member value__.</summary>
    public void EnumValue(ClassLayout layout, int value)
    {
        BeginValue(layout);
        _out.Write(value);
    }

    /// <summary>A string member or element: written on first sight, referenced afterwards.</summary>
    public void String(string? s)
    {
        if (s is null)
        {
            _out.Write((byte)RecordType.ObjectNull);
            return;
        }
        if (_ids.TryGetValue(s, out int id))
        {
            _out.Write((byte)RecordType.MemberReference);
            _out.Write(id);
            return;
        }
        id = _nextId++;
        _ids.Add(s, id);
        _out.Write((byte)RecordType.BinaryObjectString);
        _out.Write(id);
        _out.Write(s);
    }

    /// <summary>A reference to an object whose record is written later (once).</summary>
    public void Reference(object? obj)
    {
        if (obj is null)
        {
            _out.Write((byte)RecordType.ObjectNull);
            return;
        }
        int id = IdOf(obj, out _);
        _out.Write((byte)RecordType.MemberReference);
        _out.Write(id);
    }

    private void Nulls(int run)
    {
        if (run == 1) _out.Write((byte)RecordType.ObjectNull);
        else if (run < 256)
        {
            _out.Write((byte)RecordType.ObjectNullMultiple256);
            _out.Write((byte)run);
        }
        else
        {
            _out.Write((byte)RecordType.ObjectNullMultiple);
            _out.Write(run);
        }
    }

    /// <summary>A single-dimension array of class references: element type of the game's library or the system's.</summary>
    public void ClassArray<T>(int id, string elementType, bool systemLibrary, IReadOnlyList<T?> items, int length, Action<NrbfWriter, T>? inline = null)
        where T : class
    {
        if (!systemLibrary) EnsureGameLibrary();
        _out.Write((byte)RecordType.BinaryArray);
        _out.Write(id);
        _out.Write((byte)0); // single
        _out.Write(1);
        _out.Write(length);
        _out.Write((byte)(systemLibrary ? BinaryType.SystemClass : BinaryType.Class));
        _out.Write(elementType);
        if (!systemLibrary) _out.Write(_gameLibraryId);
        int run = 0;
        int given = Math.Min(items.Count, length);
        for (int i = 0; i < given; i++)
        {
            T? item = items[i];
            if (item is null)
            {
                run++;
                continue;
            }
            if (run > 0) Nulls(run);
            run = 0;
            if (inline != null) inline(this, item);
            else Reference(item);
        }
        // Slots past the given items (spare capacity) are empty.
        run += length - given;
        if (run > 0) Nulls(run);
    }

    /// <summary>An array of value-type records written inline (key-value pairs).</summary>
    public void ValueArray<T>(int id, string elementType, IReadOnlyList<T> items, Action<NrbfWriter, T> inline)
    {
        _out.Write((byte)RecordType.BinaryArray);
        _out.Write(id);
        _out.Write((byte)0);
        _out.Write(1);
        _out.Write(items.Count);
        _out.Write((byte)BinaryType.SystemClass);
        _out.Write(elementType);
        foreach (var item in items) inline(this, item);
    }

    public void Int32Array(int id, IReadOnlyList<int> items)
    {
        _out.Write((byte)RecordType.ArraySinglePrimitive);
        _out.Write(id);
        _out.Write(items.Count);
        _out.Write((byte)PrimitiveType.Int32);
        foreach (int v in items) _out.Write(v);
    }

    public void StringArray(int id, IReadOnlyList<string?> items)
    {
        _out.Write((byte)RecordType.ArraySingleString);
        _out.Write(id);
        _out.Write(items.Count);
        int run = 0;
        foreach (var s in items)
        {
            if (s is null)
            {
                run++;
                continue;
            }
            if (run > 0) Nulls(run);
            run = 0;
            String(s);
        }
        if (run > 0) Nulls(run);
    }
}
