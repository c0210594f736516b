using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Game.Scene;

/// <summary>Finds the camera the player sees the world through: the running camera on the object tagged "MainCamera".</summary>
public static class MainCamera
{
    public const string Tag = "MainCamera";

    public static Camera? Find(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach (var camera in runtime.Drawing.Cameras)
        {
            if (camera.Object.CompareTag(Tag))
            {
                return camera;
            }
        }

        return null;
    }
}
