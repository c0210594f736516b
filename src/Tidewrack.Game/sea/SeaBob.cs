using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Maths;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Sea;

/// <summary>
/// Rides its object on the drawn sea's waves: height from the mean of four points under its corners, tilt from
/// their slopes, both smoothed. Only a picture: the object's place for the game stays where it was put.
/// </summary>
public sealed class SeaBob : Component
{
    private Vector3 _rest;
    private Quaternion _restRotation;
    private float _height;
    private Vector2 _tilt;

    /// <summary>Half the size of the floating thing along X and Z.</summary>
    public Vector2 HalfSize { get; set; } = new(1f, 1f);

    /// <summary>How much of the waves' slope the object follows (0 stays level).</summary>
    public float TiltFollow { get; set; } = 0.6f;

    protected override void Begin()
    {
        _rest = Transform.Position;
        _restRotation = Transform.Rotation;
    }

    protected override void Tick()
    {
        var seas = Runtime.Drawing.Seas;
        if (seas.Count == 0)
        {
            return;
        }

        var sea = seas[0];
        var t = (float)Runtime.Clock.Time;
        var (x, z, hx, hz) = (_rest.X, _rest.Z, HalfSize.X, HalfSize.Y);
        var h00 = sea.HeightAt(x - hx, z - hz, t);
        var h10 = sea.HeightAt(x + hx, z - hz, t);
        var h01 = sea.HeightAt(x - hx, z + hz, t);
        var h11 = sea.HeightAt(x + hx, z + hz, t);
        var height = (h00 + h10 + h01 + h11) / 4f;
        var slopeX = ((h10 + h11) - (h00 + h01)) / (4f * hx);
        var slopeZ = ((h01 + h11) - (h00 + h10)) / (4f * hz);

        var k = 1f - MathF.Exp(-6f * Runtime.Clock.FrameTime);
        _height += (height - _height) * k;
        _tilt += (new Vector2(slopeX, slopeZ) - _tilt) * k;

        // Slope along X rolls about Z (the +X side goes up: a turn toward -Z roll); slope along Z pitches about X.
        var roll = MathF.Atan(_tilt.X * TiltFollow) * 180f / MathF.PI;
        var pitch = -MathF.Atan(_tilt.Y * TiltFollow) * 180f / MathF.PI;
        Transform.Position = new Vector3(_rest.X, _rest.Y + _height, _rest.Z);
        Transform.Rotation = _restRotation * EulerAngles.ToQuaternion(new Vector3(pitch, 0, roll));
    }
}
