/*
 * Converts remote-call arguments between .NET objects and wire values. On sending,
 * NetworkSession.Call passes its arguments through FromAll, which applies From to each one. TypeOf
 * maps a parameter type to its wire type, and To unpacks a received value as that type. The three
 * type lists must agree, so a new wire type needs an arm in each.
 */
using System.Numerics;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Platform.Network;

/// <summary>Turns the game's call arguments into wire values: bool, int (and enums), long, float, string, vectors and rotations.</summary>
public static class NetValues
{
    /// <summary>
    /// Chooses by runtime type. A double is narrowed to float and loses precision, though TypeOf
    /// rejects double as a parameter type. An enum whose value does not fit an int throws
    /// OverflowException.
    /// </summary>
    public static NetValue From(object value) => value switch
    {
        bool b => NetValue.From(b),
        int i => NetValue.From(i),
        long l => NetValue.From(l),
        float f => NetValue.From(f),
        double d => NetValue.From((float)d),
        string s => NetValue.From(s),
        Vector3 v => NetValue.From(v),
        Quaternion q => NetValue.From(q),
        Enum e => NetValue.From(Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture)),
        NetValue n => n,
        null => throw new ArgumentNullException(nameof(value), "a remote call argument cannot be null"),
        _ => throw new ArgumentException($"a {value.GetType().Name} cannot travel in a remote call", nameof(value)),
    };

    /// <summary>
    /// Keeps the argument order. One null or unsupported element throws, so no partial array comes
    /// back.
    /// </summary>
    public static NetValue[] FromAll(object[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var result = new NetValue[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            result[i] = From(values[i]);
        }
        return result;
    }

    public static NetValueType TypeOf(Type type) =>
        type == typeof(bool) ? NetValueType.Bool
        : type == typeof(int) || type.IsEnum ? NetValueType.Int
        : type == typeof(long) ? NetValueType.Long
        : type == typeof(float) ? NetValueType.Float
        : type == typeof(string) ? NetValueType.String
        : type == typeof(Vector3) ? NetValueType.Vector3
        : type == typeof(Quaternion) ? NetValueType.Quaternion
        : throw new ArgumentException($"a {type.Name} cannot travel in a remote call", nameof(type));

    /// <summary>The argument as the handler's parameter type; the types were checked against the table first.</summary>
    public static T To<T>(NetValue value)
    {
        // Unboxing needs the exact type, so an enum is rebuilt with Enum.ToObject: a boxed int
        // would not unbox to an enum based on byte.
        object boxed = typeof(T) switch
        {
            var t when t == typeof(bool) => value.AsBool(),
            var t when t == typeof(int) => value.AsInt(),
            var t when t.IsEnum => Enum.ToObject(t, value.AsInt()),
            var t when t == typeof(long) => value.AsLong(),
            var t when t == typeof(float) => value.AsFloat(),
            var t when t == typeof(string) => value.AsString(),
            var t when t == typeof(Vector3) => value.AsVector3(),
            var t when t == typeof(Quaternion) => value.AsQuaternion(),
            _ => throw new ArgumentException($"a {typeof(T).Name} cannot travel in a remote call"),
        };
        return (T)boxed;
    }
}
