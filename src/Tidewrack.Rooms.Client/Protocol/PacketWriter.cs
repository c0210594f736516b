/*
 * Builds a message as bytes in one array that grows and is kept for the next message. Each write
 * takes its space from Reserve, which enlarges the array if needed and moves the length on.
 * Written and ToArray expose the bytes so far, and Reset starts over without freeing the array.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Tidewrack.Rooms.Protocol;

/// <summary>Writes the protocol's little-endian values into a growing buffer; reused between messages.</summary>
public sealed class PacketWriter
{
    private byte[] _buffer;
    private int _length;

    public PacketWriter(int capacity = 256)
    {
        _buffer = new byte[Math.Max(16, capacity)];
    }

    public int Length => _length;

    /// <summary>
    /// This is a view of the live buffer, not a copy: after Reset, new writes overwrite it, so use
    /// it before then or take ToArray.
    /// </summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public void Reset() => _length = 0;

    public byte[] ToArray() => Written.ToArray();

    public void WriteByte(byte value) => Reserve(1)[0] = value;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void WriteLong(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void WriteVarUInt(uint value)
    {
        // The low seven bits go first, with the high bit set while more follow: 300 becomes AC 02,
        // and 127 fits in one byte.
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
    }

    public void WriteString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        // The prefix counts UTF-8 bytes, not chars, as ReadString expects.
        var count = Encoding.UTF8.GetByteCount(value);
        WriteVarUInt((uint)count);
        Encoding.UTF8.GetBytes(value, Reserve(count));
    }

    public void WriteVector3(Vector3 value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
        WriteFloat(value.Z);
    }

    public void WriteQuaternion(Quaternion value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
        WriteFloat(value.Z);
        WriteFloat(value.W);
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    private Span<byte> Reserve(int count)
    {
        if (_length + count > _buffer.Length)
        {
            // Doubling keeps many small writes from copying the array each time; the second term
            // covers one write larger than that.
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        }
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }
}
