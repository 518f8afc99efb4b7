using System.Formats.Nrbf;

namespace SaveManager;

/// <summary>
/// The stored members of one record, for the records that read their own members. Each getter takes a
/// member by name and converts it to the asked type; a missing member or one of another kind makes the
/// whole file unreadable (<see cref="SaveFormatException"/>).
/// </summary>
public sealed class StoredRecord
{
    private readonly SaveReader _reader;
    private readonly ClassRecord _record;

    internal StoredRecord(SaveReader reader, ClassRecord record)
    {
        _reader = reader;
        _record = record;
    }

    /// <summary>The member names in stream order.</summary>
    public IEnumerable<string> MemberNames => _record.MemberNames;

    public bool HasMember(string name) => _record.HasMember(name);

    public string GetString(string name) => SaveReader.Text(_record, name);
    public int GetInt32(string name) => SaveReader.Int32(_record, name);
    public long GetInt64(string name) => SaveReader.Int64(_record, name);
    public float GetSingle(string name) => SaveReader.Single(_record, name);
    public double GetDouble(string name) => SaveReader.Double(_record, name);

    /// <summary>A list of 32-bit integers; an absent (null) list gives an empty one.</summary>
    public List<int> GetInt32List(string name) =>
        _reader.Int32List(SaveReader.RecordMember(_record, name)) ?? new List<int>();
}
