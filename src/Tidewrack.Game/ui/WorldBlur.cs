using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Player;
using Tidewrack.Game.Scene;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The blur of the world behind the HUD's panels. The camera the player sees through blurs what it drew, so the HUD
/// stays sharp and so does the character's portrait in the equipment panel, which another camera draws after it; a
/// light shade over the world makes the panels easier to read. The view under water blurs by itself: switching this
/// off gives the camera back what the water asks of it.
/// </summary>
public sealed class WorldBlur : Component
{
    /// <summary>How strongly the world is blurred behind a panel.</summary>
    public float strength = 1.6f;

    /// <summary>Drawn over the world while the blur is on (not over the portrait: see <see cref="ShadeShown"/>).</summary>
    public UiImage? shade;

    private Camera? _blurred;

    public bool IsOn { get; private set; }

    /// <summary>The shade is left out while the portrait is on screen: it would darken the character.</summary>
    public bool ShadeShown { get; set; } = true;

    public void SetOn(bool on)
    {
        IsOn = on;
        Apply();
    }

    protected override void LateTick() => Apply();

    protected override void OnDestroyed() => Release();

    private void Apply()
    {
        shade?.Object.SetActive(IsOn && ShadeShown);
        if (!IsOn)
        {
            Release();
            return;
        }

        // The player's camera once the character is there; until then the scene's own.
        var camera = MainCamera.Find(Runtime) ?? Lowest();
        if (camera != _blurred)
        {
            Release();
            _blurred = camera;
        }

        if (camera is not null)
        {
            camera.Blur = true;
            camera.BlurStrength = strength;
        }
    }

    private void Release()
    {
        if (_blurred is not { IsDestroyed: false } camera)
        {
            _blurred = null;
            return;
        }

        var water = camera.Object.Get<Underwater>();
        camera.Blur = water is { IsUnderwater: true };
        if (water is not null)
        {
            camera.BlurStrength = water.blurOptimized;
        }

        _blurred = null;
    }

    private Camera? Lowest()
    {
        Camera? lowest = null;
        foreach (var camera in Runtime.Drawing.Cameras)
        {
            if (lowest is null || camera.Depth < lowest.Depth)
            {
                lowest = camera;
            }
        }

        return lowest;
    }
}
