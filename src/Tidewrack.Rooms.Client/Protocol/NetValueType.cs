namespace Tidewrack.Rooms.Protocol;

/// <summary>The value types that remote calls, state streams and properties carry; the byte is the wire tag.</summary>
public enum NetValueType : byte
{
    Bool = 1,
    Int = 2,
    Long = 3,
    Float = 4,
    String = 5,
    Vector3 = 6,
    Quaternion = 7,
}
