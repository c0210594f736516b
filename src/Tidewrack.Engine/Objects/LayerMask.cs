/*
 * Layer n is bit n of an int, so sets are built and tested with plain bit operations, and
 * CheckLayer guards the shifts that build them.
 */
namespace Tidewrack.Engine.Objects;

/// <summary>A set of layers (0 to 31) as a bit mask.</summary>
public readonly record struct LayerMask(int Bits)
{
    public static readonly LayerMask None = new(0);
    public static readonly LayerMask All = new(~0);

    public static LayerMask Of(params int[] layers)
    {
        var bits = 0;
        foreach (var layer in layers)
        {
            bits |= 1 << CheckLayer(layer);
        }

        return new LayerMask(bits);
    }

    /// <summary>
    /// An out-of-range layer gives false instead of throwing; without the range test the shift
    /// count would wrap, and 32 would test layer 0.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (Bits & (1 << layer)) != 0;

    public LayerMask With(int layer) => new(Bits | (1 << CheckLayer(layer)));

    public LayerMask Without(int layer) => new(Bits & ~(1 << CheckLayer(layer)));

    /// <summary>
    /// Returns the layer so the check fits inside a shift.
    /// </summary>
    public static int CheckLayer(int layer) =>
        layer is >= 0 and < 32 ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");

    public static implicit operator int(LayerMask mask) => mask.Bits;

    public static LayerMask FromInt32(int bits) => new(bits);

    public int ToInt32() => Bits;
}
