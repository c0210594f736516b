/*
 * Serves as an order-free key for two colliders: the constructor sorts them by Id, so equality and
 * hashing can compare side by side without trying the swapped order.
 */
namespace Tidewrack.Engine.Physics;

/// <summary>Two colliders, the one with the lower id first, so either order names the same pair.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public ColliderPair(ColliderShape a, ColliderShape b)
    {
        if (a.Id <= b.Id)
        {
            A = a;
            B = b;
        }
        else
        {
            A = b;
            B = a;
        }
    }

    public ColliderShape A { get; }

    public ColliderShape B { get; }

    public bool Has(ColliderShape c) => ReferenceEquals(A, c) || ReferenceEquals(B, c);

    public bool Equals(ColliderPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

    public override bool Equals(object? obj) => obj is ColliderPair other && Equals(other);

    /// <summary>
    /// Equal pairs hold the same objects and so hash alike, but an Id must not change while its
    /// pair is a key in a hashed collection.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(A.Id, B.Id);

    public static bool operator ==(ColliderPair left, ColliderPair right) => left.Equals(right);

    public static bool operator !=(ColliderPair left, ColliderPair right) => !left.Equals(right);
}
