/*
 * Holds one value of seven types in a single struct and moves it to and from bytes as a type tag
 * followed by the payload. The From overloads set the type and the one field that type uses; the
 * As methods give the value back after Expect has checked the type. Write and Read handle single
 * values, and WriteList and ReadList put a count in front of several. A new type needs a case in
 * Write, Read and ToString besides its own From and As methods.
 */
using System.Globalization;
using System.Numerics;

namespace Tidewrack.Rooms.Protocol;

/// <summary>One typed value on the wire.</summary>
public readonly struct NetValue : IEquatable<NetValue>
{
    /// <summary>Longest string value a message may carry (chat lines, names).</summary>
    public const int MaxStringLength = 1024;

    /// <summary>
    /// Holds a bool as 0 or 1, an int or a long. Fields a type does not use keep their defaults,
    /// which Equals relies on.
    /// </summary>
    private readonly long _integer;
    /// <summary>
    /// Float uses X alone, Vector3 leaves W at 0, and Quaternion fills all four.
    /// </summary>
    private readonly Vector4 _vector;
    private readonly string? _text;

    private NetValue(NetValueType type, long integer = 0, Vector4 vector = default, string? text = null)
    {
        Type = type;
        _integer = integer;
        _vector = vector;
        _text = text;
    }

    /// <summary>
    /// A default NetValue has type 0, which is no declared tag: the As methods and Write throw on
    /// it, and ToString gives "(none)".
    /// </summary>
    public NetValueType Type { get; }

    public static NetValue From(bool value) => new(NetValueType.Bool, value ? 1 : 0);

    /// <summary>
    /// Widening to long keeps the sign, so the cast back in AsInt loses nothing: -5 is stored as
    /// -5L.
    /// </summary>
    public static NetValue From(int value) => new(NetValueType.Int, value);

    public static NetValue From(long value) => new(NetValueType.Long, value);

    public static NetValue From(float value) => new(NetValueType.Float, vector: new Vector4(value, 0, 0, 0));

    /// <summary>
    /// Null is refused here, which lets AsString and Write treat the text as present.
    /// </summary>
    public static NetValue From(string value) => new(NetValueType.String, text: value ?? throw new ArgumentNullException(nameof(value)));

    public static NetValue From(Vector3 value) => new(NetValueType.Vector3, vector: new Vector4(value, 0));

    public static NetValue From(Quaternion value) => new(NetValueType.Quaternion, vector: new Vector4(value.X, value.Y, value.Z, value.W));

    public bool AsBool() => Expect(NetValueType.Bool)._integer != 0;

    public int AsInt() => (int)Expect(NetValueType.Int)._integer;

    public long AsLong() => Expect(NetValueType.Long)._integer;

    public float AsFloat() => Expect(NetValueType.Float)._vector.X;

    public string AsString() => Expect(NetValueType.String)._text!;

    public Vector3 AsVector3()
    {
        var v = Expect(NetValueType.Vector3)._vector;
        return new Vector3(v.X, v.Y, v.Z);
    }

    public Quaternion AsQuaternion()
    {
        var v = Expect(NetValueType.Quaternion)._vector;
        return new Quaternion(v.X, v.Y, v.Z, v.W);
    }

    public void Write(PacketWriter writer)
    {
        // The tag goes first because Read picks the payload's layout from it: an int of 5 becomes
        // the bytes 02 05 00 00 00.
        writer.WriteByte((byte)Type);
        switch (Type)
        {
            case NetValueType.Bool:
                writer.WriteBool(_integer != 0);
                break;
            case NetValueType.Int:
                writer.WriteInt((int)_integer);
                break;
            case NetValueType.Long:
                writer.WriteLong(_integer);
                break;
            case NetValueType.Float:
                writer.WriteFloat(_vector.X);
                break;
            case NetValueType.String:
                writer.WriteString(_text!);
                break;
            case NetValueType.Vector3:
                writer.WriteFloat(_vector.X);
                writer.WriteFloat(_vector.Y);
                writer.WriteFloat(_vector.Z);
                break;
            case NetValueType.Quaternion:
                writer.WriteFloat(_vector.X);
                writer.WriteFloat(_vector.Y);
                writer.WriteFloat(_vector.Z);
                writer.WriteFloat(_vector.W);
                break;
            default:
                throw new InvalidOperationException("empty value");
        }
    }

    /// <summary>
    /// A tag of 0 or above 7 throws: without a known type the payload's length is unknown, and
    /// nothing after it could be read.
    /// </summary>
    public static NetValue Read(ref PacketReader reader) => (NetValueType)reader.ReadByte() switch
    {
        NetValueType.Bool => From(reader.ReadBool()),
        NetValueType.Int => From(reader.ReadInt()),
        NetValueType.Long => From(reader.ReadLong()),
        NetValueType.Float => From(reader.ReadFloat()),
        NetValueType.String => From(reader.ReadString(MaxStringLength)),
        NetValueType.Vector3 => From(reader.ReadVector3()),
        NetValueType.Quaternion => From(reader.ReadQuaternion()),
        _ => throw new ProtocolException("unknown value type"),
    };

    public static void WriteList(PacketWriter writer, IReadOnlyList<NetValue> values)
    {
        writer.WriteVarUInt((uint)values.Count);
        foreach (var value in values)
        {
            value.Write(writer);
        }
    }

    /// <summary>
    /// The count is checked against max before the array is allocated. Zero gives an empty array,
    /// and one value that fails to parse fails the whole list.
    /// </summary>
    public static NetValue[] ReadList(ref PacketReader reader, int max)
    {
        var count = reader.ReadCount(max);
        var values = count == 0 ? [] : new NetValue[count];
        for (var i = 0; i < count; i++)
        {
            values[i] = Read(ref reader);
        }
        return values;
    }

    /// <summary>
    /// Type takes part, so From(5) and From(5L) differ although both hold 5 in _integer. Text is
    /// compared ordinally, case included.
    /// </summary>
    public bool Equals(NetValue other) =>
        Type == other.Type && _integer == other._integer && _vector.Equals(other._vector) && string.Equals(_text, other._text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is NetValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Type, _integer, _vector, _text);

    public static bool operator ==(NetValue left, NetValue right) => left.Equals(right);

    public static bool operator !=(NetValue left, NetValue right) => !left.Equals(right);

    public override string ToString() => Type switch
    {
        NetValueType.Bool => AsBool() ? "true" : "false",
        NetValueType.Int => AsInt().ToString(CultureInfo.InvariantCulture),
        NetValueType.Long => AsLong().ToString(CultureInfo.InvariantCulture),
        NetValueType.Float => AsFloat().ToString(CultureInfo.InvariantCulture),
        NetValueType.String => AsString(),
        NetValueType.Vector3 => AsVector3().ToString(),
        NetValueType.Quaternion => AsQuaternion().ToString(),
        _ => "(none)",
    };

    /// <summary>
    /// No conversion is made: AsLong on an Int value throws rather than widening it.
    /// </summary>
    private NetValue Expect(NetValueType type) =>
        Type == type ? this : throw new InvalidOperationException($"value is {Type}, not {type}");
}
