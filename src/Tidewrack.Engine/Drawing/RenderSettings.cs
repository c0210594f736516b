namespace Tidewrack.Engine.Drawing;

/// <summary>The scene-wide look of one runtime: ambient light, fog and sky. Cameras and the sea read it every frame.</summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches surfaces facing up from the sky, besides the sun.</summary>
    public Colour AmbientSky { get; set; } = new(0.52f, 0.6f, 0.7f);

    /// <summary>Light that reaches surfaces facing down (bounced off the sea).</summary>
    public Colour AmbientGround { get; set; } = new(0.26f, 0.32f, 0.34f);

    public FogSettings Fog { get; } = new();

    /// <summary>How much the point lights (flames, lamps) show, 0 to 1: they hardly matter in daylight.</summary>
    public float LampStrength { get; set; }

    /// <summary>Smooths the stair steps along the edges of the 3D view (a little cost per frame).</summary>
    public bool SmoothEdges { get; set; } = true;

    /// <summary>Merged meshes far from the camera are drawn with their parts' plainer stand-ins (see Mesh.Far).</summary>
    public bool FarStandIns { get; set; } = true;

    public SkySettings Sky { get; } = new();
}
