using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Physics;

/// <summary>Which pairs of layers (0 to 31) collide and trigger; every pair does until told otherwise.</summary>
public sealed class CollisionMatrix
{
    private readonly int[] _masks = new int[32];

    internal CollisionMatrix()
    {
        Array.Fill(_masks, ~0);
    }

    /// <summary>Raised after a pair was switched, so the world can drop touches that may no longer be.</summary>
    internal event Action? Changed;

    public bool Collide(int layerA, int layerB) =>
        (_masks[LayerMask.CheckLayer(layerA)] & (1 << LayerMask.CheckLayer(layerB))) != 0;

    public void Set(int layerA, int layerB, bool collide)
    {
        LayerMask.CheckLayer(layerA);
        LayerMask.CheckLayer(layerB);
        if (Collide(layerA, layerB) == collide)
        {
            return;
        }

        if (collide)
        {
            _masks[layerA] |= 1 << layerB;
            _masks[layerB] |= 1 << layerA;
        }
        else
        {
            _masks[layerA] &= ~(1 << layerB);
            _masks[layerB] &= ~(1 << layerA);
        }

        Changed?.Invoke();
    }

    /// <summary>The layers that collide with <paramref name="layer"/>.</summary>
    public LayerMask CollidesWith(int layer) => new(_masks[LayerMask.CheckLayer(layer)]);

    /// <summary>Fast test on the layer bits the colliders keep.</summary>
    internal bool Collide(ColliderShape a, ColliderShape b) =>
        (_masks[System.Numerics.BitOperations.TrailingZeroCount(a.LayerBit)] & b.LayerBit) != 0;
}
