using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Scene;

namespace Tidewrack.Game.Player;

/// <summary>
/// The look under the sea: while the camera is below the surface the world fades into a thick blue-green fog,
/// the camera clears to the water's colour, draws the layers seen under water and blurs what it draws.
/// </summary>
public sealed class Underwater : Component
{
    /// <summary>Fog density under water (authored).</summary>
    public float fogDensity = 0.1f;

    public bool isUnderwater;

    /// <summary>The scene's fog density above water, read at wake.</summary>
    public float fogNormal;

    public Camera? cam;

    /// <summary>How strongly the camera blurs under water.</summary>
    public float blurOptimized = 1.1f;

    public Colour fogDefaultColor;
    public bool fogDefaultOn;
    public Colour skyColor;
    public LayerMask defaultMask;

    /// <summary>The water's colour: background and fog under water (authored).</summary>
    public Colour underwaterColor = new(0.07f, 0.33f, 0.38f);

    /// <summary>Layers drawn under water (authored): everything but the layer of things seen only in the air.</summary>
    public LayerMask underwaterMask = GameLayers.BelowWater;

    public bool IsUnderwater => isUnderwater;

    protected override void Wake()
    {
        cam = Get<Camera>();
        var fog = Runtime.Drawing.Settings.Fog;
        fogNormal = fog.Density;
        fogDefaultColor = fog.Colour;
        fogDefaultOn = fog.Enabled;
        if (cam is not null)
        {
            defaultMask = cam.CullingMask;
            skyColor = cam.Background;
        }
    }

    protected override void LateTick()
    {
        var below = Transform.Position.Y < 0f;
        if (below == isUnderwater)
        {
            return;
        }

        isUnderwater = below;
        var fog = Runtime.Drawing.Settings.Fog;
        if (below)
        {
            fog.Density = fogDensity;
            fog.Colour = underwaterColor;
            fog.Enabled = true;
            if (cam is not null)
            {
                cam.Clear = ClearMode.Colour;
                cam.CullingMask = underwaterMask;
                cam.Background = underwaterColor;
                cam.BlurStrength = blurOptimized;
                cam.Blur = true;
            }
        }
        else
        {
            fog.Density = fogNormal;
            fog.Colour = fogDefaultColor;
            fog.Enabled = fogDefaultOn;
            if (cam is not null)
            {
                cam.Clear = ClearMode.Sky;
                cam.Background = skyColor;
                cam.CullingMask = defaultMask;
                cam.Blur = false;
            }
        }
    }
}
