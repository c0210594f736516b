/*
 * Lays a pose over a model by combining each named bone's offset with the rest values captured
 * when that bone was first looked up. Apply clears the previous call's marks, writes and marks the
 * bones in the new pose, then returns unmarked ones to rest. The name cache and the list of moved
 * bones persist between calls.
 */
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Animation;

/// <summary>Finds a model's bones by name once and writes pose offsets on top of their rest pose.</summary>
internal sealed class PoseApplier(SceneObject root)
{
    private readonly Dictionary<string, Bone?> _bones = new(StringComparer.Ordinal);
    private readonly List<Bone> _touched = [];

    public void Apply(AnimationPose pose)
    {
        foreach (var bone in _touched)
        {
            bone.Touched = false;
        }

        foreach (var (name, offset) in pose.Bones)
        {
            var bone = Find(name);
            if (bone is null)
            {
                continue;
            }

            bone.Touched = true;
            var t = bone.Transform;
            // Built from rest, not from the current value, so repeated calls do not accumulate.
            t.LocalRotation = bone.RestRotation * offset.Rotation;
            t.LocalPosition = bone.RestPosition + offset.Offset;
            t.LocalScale = bone.RestScale * offset.Scale;
            if (!_touched.Contains(bone))
            {
                _touched.Add(bone);
            }
        }

        // Bones no pose moves any more go back to rest.
        for (var i = _touched.Count - 1; i >= 0; i--)
        {
            var bone = _touched[i];
            if (bone.Touched)
            {
                continue;
            }

            bone.Transform.LocalRotation = bone.RestRotation;
            bone.Transform.LocalPosition = bone.RestPosition;
            bone.Transform.LocalScale = bone.RestScale;
            // Walking backwards keeps the indices still to be visited valid after this removal.
            _touched.RemoveAt(i);
        }
    }

    private Bone? Find(string name)
    {
        if (_bones.TryGetValue(name, out var bone))
        {
            return bone;
        }

        var t = Search(root.Transform, name);
        bone = t is null ? null : new Bone(t);
        // A miss is stored as null too, so that name is not searched again, even if a matching
        // child is added later.
        _bones[name] = bone;
        return bone;
    }

    /// <summary>
    /// Checks the direct children before descending, so a shallow match beats a deeper one under a
    /// sibling; the starting transform itself is not matched.
    /// </summary>
    private static Transform? Search(Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            if (child.Object.Name == name)
            {
                return child;
            }
        }

        foreach (var child in t.Children)
        {
            var found = Search(child, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private sealed class Bone(Transform transform)
    {
        public Transform Transform { get; } = transform;

        public System.Numerics.Quaternion RestRotation { get; } = transform.LocalRotation;

        public System.Numerics.Vector3 RestPosition { get; } = transform.LocalPosition;

        public System.Numerics.Vector3 RestScale { get; } = transform.LocalScale;

        public bool Touched { get; set; }
    }
}
