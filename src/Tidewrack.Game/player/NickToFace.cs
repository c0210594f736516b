using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Scene;

namespace Tidewrack.Game.Player;

/// <summary>Keeps another player's floating name turned to the main camera, upright as the camera is.</summary>
public sealed class NickToFace : Component
{
    public Camera? cam;

    protected override void Begin() => cam = MainCamera.Find(Runtime);

    protected override void LateTick()
    {
        // The local character (and its camera) may come after this one.
        if (cam is null || !cam.IsRunning)
        {
            cam = MainCamera.Find(Runtime);
            if (cam is null)
            {
                return;
            }
        }

        var t = cam.Transform;
        Transform.LookAt(Transform.Position + t.Forward, t.Up);
    }
}
