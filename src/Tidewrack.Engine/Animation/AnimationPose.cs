using System.Numerics;

namespace Tidewrack.Engine.Animation;

/// <summary>
/// Offsets from the rest pose for named bones (parts of a model): a turn and a shift each. Clips write
/// into a pose; poses blend; the animator applies the result to the model's transforms.
/// </summary>
public sealed class AnimationPose
{
    private readonly Dictionary<string, BoneOffset> _bones = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, BoneOffset> Bones => _bones;

    public void Clear() => _bones.Clear();

    /// <summary>Adds a turn (Euler degrees, the engine's order) on top of what the bone already has in this pose.</summary>
    public void Rotate(string bone, Vector3 eulerDegrees) => Rotate(bone, Maths.EulerAngles.ToQuaternion(eulerDegrees));

    public void Rotate(string bone, Quaternion rotation)
    {
        var b = Get(bone);
        _bones[bone] = b with { Rotation = Quaternion.Normalize(b.Rotation * rotation) };
    }

    public void Move(string bone, Vector3 offset)
    {
        var b = Get(bone);
        _bones[bone] = b with { Offset = b.Offset + offset };
    }

    public void Scale(string bone, Vector3 scale)
    {
        var b = Get(bone);
        _bones[bone] = b with { Scale = b.Scale * scale };
    }

    public BoneOffset Get(string bone) => _bones.TryGetValue(bone, out var b) ? b : BoneOffset.None;

    public void CopyFrom(AnimationPose other)
    {
        _bones.Clear();
        foreach (var (k, v) in other._bones)
        {
            _bones[k] = v;
        }
    }

    /// <summary>Writes the blend of <paramref name="a"/> toward <paramref name="b"/> by <paramref name="t"/> (0 gives a, 1 gives b) into this pose.</summary>
    public void SetBlend(AnimationPose a, AnimationPose b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        _bones.Clear();
        foreach (var (name, offset) in a._bones)
        {
            _bones[name] = BoneOffset.Lerp(offset, b.Get(name), t);
        }

        foreach (var (name, offset) in b._bones)
        {
            if (!a._bones.ContainsKey(name))
            {
                _bones[name] = BoneOffset.Lerp(BoneOffset.None, offset, t);
            }
        }
    }

    /// <summary>Replaces the bones of this pose with those of <paramref name="over"/> by weight, limited to a set of bones if given.</summary>
    public void Overlay(AnimationPose over, float weight, IReadOnlySet<string>? onlyBones)
    {
        if (weight <= 0f)
        {
            return;
        }

        foreach (var (name, offset) in over._bones)
        {
            if (onlyBones is not null && !onlyBones.Contains(name))
            {
                continue;
            }

            _bones[name] = BoneOffset.Lerp(Get(name), offset, weight);
        }
    }
}

public readonly record struct BoneOffset(Quaternion Rotation, Vector3 Offset, Vector3 Scale)
{
    public static readonly BoneOffset None = new(Quaternion.Identity, Vector3.Zero, Vector3.One);

    public static BoneOffset Lerp(BoneOffset a, BoneOffset b, float t) =>
        new(Quaternion.Slerp(a.Rotation, b.Rotation, t), Vector3.Lerp(a.Offset, b.Offset, t), Vector3.Lerp(a.Scale, b.Scale, t));
}
