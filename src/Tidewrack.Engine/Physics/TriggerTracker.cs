/*
 * Turns repeated overlap tests into enter and exit events. Detect rebuilds the set of overlapping
 * pairs, compares it with the set kept from its previous run and queues the differences; Deliver
 * then reports each queued event to both colliders. Forget takes a collider's pairs out of the
 * kept set between runs and puts their exits in the same queue. Deliver has to follow Detect for a
 * step's changes to be reported in that step.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tidewrack.Engine.Physics;

/// <summary>
/// Finds, after each step, every collider overlapping each trigger (exact shape tests on the library's
/// tree), and reports the pairs that began and stopped overlapping since the step before. Pairs where neither
/// side is on a body (two static colliders) are not looked at; layers follow the collision matrix.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld _world;
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<(PhysicsEvent Kind, ColliderPair Pair)> _pending = [];
    private HashSet<ColliderPair> _previous = [];
    private HashSet<ColliderPair> _current = [];

    public TriggerTracker(PhysicsWorld world)
    {
        _world = world;
    }

    /// <summary>
    /// Queued events count too: after Forget the kept set can be empty while its exits still wait
    /// for Deliver.
    /// </summary>
    public bool HasPairs => _previous.Count > 0 || _pending.Count > 0;

    /// <summary>
    /// A collider left the world: its pairs end now (reported after the next step), so one that comes back, even
    /// within the same frame, meets what it overlaps anew.
    /// </summary>
    public void Forget(ColliderShape collider)
    {
        if (_previous.Count == 0)
        {
            return;
        }

        foreach (var pair in _previous)
        {
            if (pair.Has(collider))
            {
                _pending.Add((PhysicsEvent.TriggerExit, pair));
            }
        }

        // If these pairs stayed, the next Detect would queue a second exit, or no enter for a
        // collider that came back.
        _previous.RemoveWhere(p => p.Has(collider));
    }

    public void Detect()
    {
        // The swap at the end leaves an older result here, which must not leak into this one.
        _current.Clear();
        var tree = _world.Library.DynamicTree;
        var triggers = _world.TriggerColliders;
        for (var t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            var parts = trigger.Parts;
            if (parts.Count == 0)
            {
                continue;
            }

            var box = parts[0].WorldBoundingBox;
            for (var i = 1; i < parts.Count; i++)
            {
                box = JBoundingBox.CreateMerged(box, parts[i].WorldBoundingBox);
            }

            _candidates.Clear();
            tree.Query(_candidates, box);
            foreach (var proxy in _candidates)
            {
                if (proxy is not IColliderPart { Collider: var other } || other == trigger || !other.InWorld)
                {
                    continue;
                }

                if ((trigger.Owner is null && other.Owner is null) || (trigger.Owner is not null && trigger.Owner == other.Owner))
                {
                    continue;
                }

                if (!_world.Layers.Collide(trigger, other))
                {
                    continue;
                }

                var pair = new ColliderPair(trigger, other);
                // A collider with several parts can turn up once per part; after the first hit the
                // set lookup spares the rest the exact test.
                if (!_current.Contains(pair) && Overlaps(parts, (RigidBodyShape)proxy, _world.TriangleScratch))
                {
                    _current.Add(pair);
                }
            }
        }

        // With P and Q overlapping before and Q and R now, R enters, P exits and Q reports
        // nothing.
        foreach (var pair in _current)
        {
            if (!_previous.Contains(pair))
            {
                _pending.Add((PhysicsEvent.TriggerEnter, pair));
            }
        }

        foreach (var pair in _previous)
        {
            if (!_current.Contains(pair))
            {
                _pending.Add((PhysicsEvent.TriggerExit, pair));
            }
        }

        (_previous, _current) = (_current, _previous);
    }

    public void Deliver()
    {
        // Indexing rereads Count, so an exit that Forget adds during a notification goes out in
        // this pass; a foreach would throw.
        for (var i = 0; i < _pending.Count; i++)
        {
            var (kind, pair) = _pending[i];
            var contact = new Contact(pair.A, pair.B, default, default, default);
            _world.NotifySide(pair.A, kind, pair.B, contact);
            _world.NotifySide(pair.B, kind, pair.A, contact with { Self = pair.B, Other = pair.A });
        }

        _pending.Clear();
    }

    private static bool Overlaps(List<RigidBodyShape> parts, RigidBodyShape other, List<int> scratch)
    {
        var otherBody = other.RigidBody;
        if (otherBody is null)
        {
            return false;
        }

        ref var b = ref otherBody.Data;
        foreach (var part in parts)
        {
            var body = part.RigidBody;
            // The query used one box around all the parts, which can span empty space, so each
            // part's own box is checked before the costly test.
            if (body is null || JBoundingBox.Disjoint(part.WorldBoundingBox, other.WorldBoundingBox))
            {
                continue;
            }

            ref RigidBodyData a = ref body.Data;
            // The mesh pair must come first, since the second case would match it too. In the
            // third case the roles swap: the other mesh tests this part, using this part's pose.
            var overlaps = (part, other) switch
            {
                (MeshPart mesh, MeshPart otherMesh) => mesh.OverlapsMesh(otherMesh, scratch),
                (MeshPart mesh, _) => mesh.Overlaps(other, b.Orientation, b.Position, other.WorldBoundingBox, scratch),
                (_, MeshPart otherMesh) => otherMesh.Overlaps(part, a.Orientation, a.Position, part.WorldBoundingBox, scratch),
                _ => NarrowPhase.Overlap(part, other, a.Orientation, b.Orientation, a.Position, b.Position),
            };
            if (overlaps)
            {
                return true;
            }
        }

        return false;
    }
}
