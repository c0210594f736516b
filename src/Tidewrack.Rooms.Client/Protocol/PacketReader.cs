/*
 * Decodes protocol values from a byte span by moving a position forward through it. Each read goes
 * through Take, which checks the bounds and advances; larger reads are built from smaller ones, as
 * ReadString is from ReadCount and ReadVarUInt. Callers must read values in the order they were
 * written. The struct holds its own position, so it is passed by ref: a copy would advance alone.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Tidewrack.Rooms.Protocol;

/// <summary>Reads what <see cref="PacketWriter"/> wrote; every read checks bounds and throws <see cref="ProtocolException"/>.</summary>
public ref struct PacketReader
{
    /// <summary>
    /// Bad UTF-8 throws instead of turning into replacement characters; ReadString rethrows that as
    /// a ProtocolException.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> _data;
    private int _position;

    public PacketReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
    }

    public readonly int Remaining => _data.Length - _position;

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        _ => throw new ProtocolException("bad bool"),
    };

    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    /// <summary>Floats from the wire must be finite: a NaN position would spread to every peer's physics.</summary>
    public float ReadFloat()
    {
        var value = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        return float.IsFinite(value) ? value : throw new ProtocolException("float not finite");
    }

    public uint ReadVarUInt()
    {
        uint result = 0;
        // Each byte gives seven bits, lowest first, and a set high bit means more follow: AC 02
        // gives 0x2C + (2 << 7) = 300. Shifts 0 to 28 allow five bytes, and a fifth that still
        // asks for more is an error.
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = ReadByte();
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return result;
            }
        }
        throw new ProtocolException("varint too long");
    }

    public int ReadCount(int max)
    {
        var count = ReadVarUInt();
        return count <= (uint)max ? (int)count : throw new ProtocolException($"count {count} above {max}");
    }

    public string ReadString(int maxChars)
    {
        // The wire counts bytes but the limit counts chars, so this is a loose bound before
        // decoding and the exact check comes after.
        var byteCount = ReadCount(maxChars * 4);
        string text;
        try
        {
            text = StrictUtf8.GetString(Take(byteCount));
        }
        catch (DecoderFallbackException e)
        {
            throw new ProtocolException("bad text", e);
        }
        return text.Length <= maxChars ? text : throw new ProtocolException("text too long");
    }

    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Quaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    public readonly void EnsureEnd()
    {
        if (_position != _data.Length)
        {
            throw new ProtocolException("trailing bytes");
        }
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        // Subtracting avoids the overflow that _position + count could have. On failure the
        // position stays put.
        if (count < 0 || count > _data.Length - _position)
        {
            throw new ProtocolException("truncated");
        }
        var span = _data.Slice(_position, count);
        _position += count;
        return span;
    }
}
