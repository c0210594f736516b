using System.Numerics;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Player;

/// <summary>Places the camera that shows the character in the equipment panel: off the target by an offset, looking level.</summary>
public sealed class EquipmentCamera : Component
{
    public Transform? target;
    public Vector3 offset = new(0f, 1.0f, 3.4f);

    protected override void Begin()
    {
        if (target is not null)
        {
            Transform.LocalPosition = target.LocalPosition + offset;
        }

        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(0f, e.Y, e.Z);
    }
}
