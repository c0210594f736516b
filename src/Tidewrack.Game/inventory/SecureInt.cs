using System.Security.Cryptography;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// An item count that never sits in memory as its plain value (a memory scanner finds nothing to change), stored
/// clamped to 0..<see cref="Max"/>. Each value gets its own mask; a copy of the struct is an independent count.
/// </summary>
public readonly struct SecureInt : IEquatable<SecureInt>
{
    public const int Max = 15000;

    private readonly int _mask;
    private readonly int _masked;

    public SecureInt(int value)
    {
        // Zero would leave the value plain; the mask is not game randomness, so it does not come from the runtime's.
        _mask = RandomNumberGenerator.GetInt32(1, int.MaxValue);
        _masked = Math.Clamp(value, 0, Max) ^ _mask;
    }

    /// <summary>The plain count (0 for a count never set).</summary>
    public int Value => _masked ^ _mask;

    public static implicit operator int(SecureInt value) => value.Value;

    public static implicit operator SecureInt(int value) => new(value);

    public static SecureInt FromInt32(int value) => new(value);

    public int ToInt32() => Value;

    public bool Equals(SecureInt other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is SecureInt other && Equals(other);

    public override int GetHashCode() => Value;

    public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool operator ==(SecureInt left, SecureInt right) => left.Equals(right);

    public static bool operator !=(SecureInt left, SecureInt right) => !left.Equals(right);
}
