using System.Numerics;
using Tidewrack.Engine.Maths;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Sea;

/// <summary>
/// Lets a floating thing's drawn model ride the drawn waves: it rises and tilts with the sea's picture around its
/// parent's place. Only a picture: the thing itself floats on the flat sea the game reckons with.
/// </summary>
public sealed class WaveRider : Component
{
    /// <summary>How much of the waves' height and slope the model follows.</summary>
    public float follow = 0.85f;

    /// <summary>Half the thing's size along X and Z, where the slope is sampled.</summary>
    public float halfSize = 0.5f;

    private Vector3 _rest;
    private Quaternion _restRotation;
    private float _height;
    private Vector2 _tilt;

    protected override void Begin()
    {
        _rest = Transform.LocalPosition;
        _restRotation = Transform.LocalRotation;
    }

    protected override void LateTick()
    {
        var seas = Runtime.Drawing.Seas;
        var parent = Transform.Parent;
        if (seas.Count == 0 || parent is null)
        {
            return;
        }

        var sea = seas[0];
        var t = (float)Runtime.Clock.Time;
        var at = parent.Position;
        var h = halfSize;
        var hx0 = sea.HeightAt(at.X - h, at.Z, t);
        var hx1 = sea.HeightAt(at.X + h, at.Z, t);
        var hz0 = sea.HeightAt(at.X, at.Z - h, t);
        var hz1 = sea.HeightAt(at.X, at.Z + h, t);
        var k = 1f - MathF.Exp(-8f * Runtime.Clock.FrameTime);
        _height += ((((hx0 + hx1 + hz0 + hz1) / 4f) * follow) - _height) * k;
        _tilt += ((new Vector2(hx1 - hx0, hz1 - hz0) / (2f * h) * follow) - _tilt) * k;

        // The waves tilt the model in the world's axes, whatever way its parent is turned.
        var roll = MathF.Atan(_tilt.X) * 180f / MathF.PI;
        var pitch = -MathF.Atan(_tilt.Y) * 180f / MathF.PI;
        var worldTilt = EulerAngles.ToQuaternion(new Vector3(pitch, 0f, roll));
        var parentRotation = parent.Rotation;
        Transform.LocalRotation = Quaternion.Inverse(parentRotation) * worldTilt * parentRotation * _restRotation;
        Transform.LocalPosition = _rest + Vector3.Transform(new Vector3(0f, _height, 0f), Quaternion.Inverse(parentRotation));
    }
}
