using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tidewrack.Engine.Physics;

/// <summary>
/// Turns the library's touches (one per pair of shapes) into one begin and one end per pair of colliders.
/// A touch dropped because shapes were made anew (or a collider moved to another holder) is held for one step:
/// if the pair touches again in that step nothing is reported, otherwise its end is.
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsWorld _world;
    private readonly Dictionary<Arbiter, ColliderPair> _live = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ColliderPair, int> _counts = [];
    private readonly HashSet<ColliderPair> _held = [];
    private readonly List<Pending> _pending = [];
    private readonly List<Arbiter> _scratch = [];

    public ContactTracker(PhysicsWorld world)
    {
        _world = world;
        OnBegin = Begin;
        OnEnd = End;
    }

    public Action<Arbiter> OnBegin { get; }

    public Action<Arbiter> OnEnd { get; }

    /// <summary>Drops the holder's touches (all, or those of one collider) without reporting yet.</summary>
    public void Suspend(RigidBody holder, ColliderShape? only)
    {
        foreach (var arbiter in holder.Contacts)
        {
            if (_live.TryGetValue(arbiter, out var pair) && (only is null || pair.Has(only)))
            {
                _live.Remove(arbiter);
                if (Decrement(pair))
                {
                    _held.Add(pair);
                }
            }
        }
    }

    /// <summary>Ends the holder's touches with colliders its layers no longer meet.</summary>
    public void DropFiltered(RigidBody holder)
    {
        _scratch.Clear();
        foreach (var arbiter in holder.Contacts)
        {
            if (_live.TryGetValue(arbiter, out var pair) && !_world.Layers.Collide(pair.A, pair.B))
            {
                _scratch.Add(arbiter);
            }
        }

        foreach (var arbiter in _scratch)
        {
            var pair = _live[arbiter];
            _live.Remove(arbiter);
            if (Decrement(pair))
            {
                _pending.Add(new Pending(PhysicsEvent.ContactEnd, pair.A, pair.B, default, default, RelativeVelocity(pair.A, pair.B, default)));
            }

            _world.Library.Remove(arbiter);
        }

        _scratch.Clear();
    }

    /// <summary>Held pairs that did not touch again during the step have ended.</summary>
    public void AfterStep()
    {
        if (_held.Count == 0)
        {
            return;
        }

        foreach (var pair in _held)
        {
            _pending.Add(new Pending(PhysicsEvent.ContactEnd, pair.A, pair.B, default, default, default));
        }

        _held.Clear();
    }

    public void Deliver()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            var velocityOfA = p.VelocityOfA;
            _world.NotifySide(p.A, p.Kind, p.B, new Contact(p.A, p.B, p.Point, -p.NormalToB, velocityOfA));
            _world.NotifySide(p.B, p.Kind, p.A, new Contact(p.B, p.A, p.Point, p.NormalToB, -velocityOfA));
        }

        _pending.Clear();
    }

    private static Vector3 VelocityAt(ColliderShape c, Vector3 point)
    {
        var rigid = c.Holder;
        if (rigid is null || rigid.MotionType == MotionType.Static)
        {
            return Vector3.Zero;
        }

        return (Vector3)rigid.Velocity + Vector3.Cross(rigid.AngularVelocity, point - (Vector3)rigid.Position);
    }

    private static Vector3 RelativeVelocity(ColliderShape a, ColliderShape b, Vector3 point) => VelocityAt(a, point) - VelocityAt(b, point);

    private void Begin(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var first = _world.ColliderOfShape(data.Key.Key1);
        var second = _world.ColliderOfShape(data.Key.Key2);
        if (first is null || second is null || first == second)
        {
            return;
        }

        var pair = new ColliderPair(first, second);
        if (_live.TryGetValue(arbiter, out var known))
        {
            if (known == pair)
            {
                return;
            }

            // The library reuses arbiters, and drops some touches without telling (a body turned kinematic
            // leaves its static touches): an arbiter still listed for another pair means that touch has ended.
            _live.Remove(arbiter);
            if (Decrement(known))
            {
                _pending.Add(new Pending(PhysicsEvent.ContactEnd, known.A, known.B, default, default, default));
            }
        }

        _live[arbiter] = pair;
        _counts.TryGetValue(pair, out var count);
        _counts[pair] = count + 1;
        if (count > 0 || _held.Remove(pair))
        {
            return;
        }

        // The library's normal points from its first body to its second; keep it as from pair.A to pair.B.
        ref var contact = ref FirstContact(ref data);
        Vector3 point = arbiter.Body1.Position + contact.RelativePosition1;
        Vector3 normal = contact.Normal;
        if (pair.A != first)
        {
            normal = -normal;
        }

        _pending.Add(new Pending(PhysicsEvent.ContactBegin, pair.A, pair.B, point, normal, RelativeVelocity(pair.A, pair.B, point)));
    }

    private void End(Arbiter arbiter)
    {
        if (!_live.Remove(arbiter, out var pair))
        {
            return;
        }

        if (Decrement(pair))
        {
            _pending.Add(new Pending(PhysicsEvent.ContactEnd, pair.A, pair.B, default, default, RelativeVelocity(pair.A, pair.B, default)));
        }
    }

    /// <summary>One touch fewer; true when it was the pair's last.</summary>
    private bool Decrement(ColliderPair pair)
    {
        if (!_counts.TryGetValue(pair, out var count))
        {
            return false;
        }

        if (count <= 1)
        {
            _counts.Remove(pair);
            return true;
        }

        _counts[pair] = count - 1;
        return false;
    }

    private static ref ContactData.Contact FirstContact(ref ContactData data)
    {
        if ((data.UsageMask & 1) != 0)
        {
            return ref data.Contact0;
        }

        if ((data.UsageMask & 2) != 0)
        {
            return ref data.Contact1;
        }

        if ((data.UsageMask & 4) != 0)
        {
            return ref data.Contact2;
        }

        return ref data.Contact3;
    }

    private readonly record struct Pending(PhysicsEvent Kind, ColliderShape A, ColliderShape B, Vector3 Point, Vector3 NormalToB, Vector3 VelocityOfA);
}
