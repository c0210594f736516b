/*
 * Carries state as a flat list of values that holds neither names nor behaviour boundaries. The
 * writer appends a value per call, and the reader takes them back one by one through a cursor.
 * Reads must therefore match the writes in order, type and number.
 */
using System.Numerics;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Platform.Network;

/// <summary>The values an object's owner writes into its state stream, in its behaviours' order.</summary>
public sealed class StateWriter
{
    private readonly List<NetValue> _values = [];

    public IReadOnlyList<NetValue> Values => _values;

    public void Write(bool value) => _values.Add(NetValue.From(value));

    public void Write(int value) => _values.Add(NetValue.From(value));

    public void Write(float value) => _values.Add(NetValue.From(value));

    /// <summary>
    /// Null is sent as an empty string, so the reading side cannot tell the two apart.
    /// </summary>
    public void Write(string value) => _values.Add(NetValue.From(value ?? ""));

    public void Write(Vector3 value) => _values.Add(NetValue.From(value));

    public void Write(Quaternion value) => _values.Add(NetValue.From(value));

    internal void Clear() => _values.Clear();
}

/// <summary>Reads a received state stream in the order it was written.</summary>
public sealed class StateReader
{
    private IReadOnlyList<NetValue> _values = [];
    private int _next;

    public bool ReadBool() => Next().AsBool();

    public int ReadInt() => Next().AsInt();

    public float ReadFloat() => Next().AsFloat();

    public string ReadString() => Next().AsString();

    public Vector3 ReadVector3() => Next().AsVector3();

    public Quaternion ReadQuaternion() => Next().AsQuaternion();

    /// <summary>
    /// Keeps the given list itself rather than a copy, and starts again at its first value.
    /// </summary>
    internal void Reset(IReadOnlyList<NetValue> values)
    {
        _values = values;
        _next = 0;
    }

    internal int Position => _next;

    /// <summary>
    /// Throws without moving the cursor once the values run out: with two values, the third read
    /// fails.
    /// </summary>
    private NetValue Next() =>
        _next < _values.Count ? _values[_next++] : throw new InvalidOperationException("the state stream holds fewer values than read");
}
