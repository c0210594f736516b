using System.Numerics;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Drawing;

/// <summary>
/// Looks along its object's forward (+Z) with +X to the right and +Y up, and draws the objects whose layer is
/// in <see cref="CullingMask"/>. Cameras draw in order of <see cref="Depth"/> (lower first), each into its
/// <see cref="Viewport"/> (a fraction of the screen, top left origin).
/// </summary>
public sealed class Camera : Component
{
    private float _fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees (1 to 179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 3000f;

    public ClearMode Clear { get; set; } = ClearMode.Sky;

    /// <summary>Painted first when <see cref="Clear"/> is <see cref="ClearMode.Colour"/>.</summary>
    public Colour Background { get; set; } = new(0.45f, 0.62f, 0.8f);

    /// <summary>Layers this camera draws.</summary>
    public LayerMask CullingMask { get; set; } = LayerMask.All;

    /// <summary>Drawing order among cameras: lower first, higher on top.</summary>
    public float Depth { get; set; }

    /// <summary>Blurs what this camera drew (the view behind open panels, under water).</summary>
    public bool Blur { get; set; }

    /// <summary>How strong the blur is, 0.5 (soft) to 4 (heavy).</summary>
    public float BlurStrength { get; set; } = 1f;

    /// <summary>The part of the screen drawn into, as fractions (0,0 top left; 1,1 bottom right).</summary>
    public RectF Viewport { get; set; } = new(0, 0, 1, 1);

    public bool Draws(int layer) => CullingMask.Contains(layer);

    public bool Draws(SceneObject obj) => Draws(obj.Layer);

    /// <summary>The viewport in pixels of a screen of the given size.</summary>
    public RectF PixelViewport(ScreenInfo screen) =>
        new(Viewport.X * screen.Width, Viewport.Y * screen.Height, Viewport.Width * screen.Width, Viewport.Height * screen.Height);

    public float AspectRatio(ScreenInfo screen)
    {
        var vp = PixelViewport(screen);
        return vp.Height <= 0 ? 1f : vp.Width / vp.Height;
    }

    /// <summary>World to view: the camera at the origin looking along +Z, +X right, +Y up (scale ignored).</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var view)
            ? view
            : Matrix4x4.Identity;

    public Matrix4x4 ProjectionMatrix(float aspect) => Perspective(FieldOfView, aspect, NearClip, FarClip);

    public Matrix4x4 ViewProjection(float aspect) => ViewMatrix * ProjectionMatrix(aspect);

    /// <summary>
    /// A perspective projection for a view looking along +Z, to clip space with x right, y up and depth -1 (near)
    /// to 1 (far), for row vectors (v * M).
    /// </summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>
    /// Where a world point appears on the screen: pixels from the top left in X and Y, and in Z the distance in
    /// front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world, ScreenInfo screen)
    {
        var vp = PixelViewport(screen);
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection(AspectRatio(screen)));
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        return new Vector3(vp.X + ((ndcX + 1f) * 0.5f * vp.Width), vp.Y + ((1f - ndcY) * 0.5f * vp.Height), clip.W);
    }

    /// <summary>The ray from the camera through a screen pixel (top left origin): origin on the near plane, unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, ScreenInfo screen)
    {
        var vp = PixelViewport(screen);
        var ndcX = ((pixel.X - vp.X) / Math.Max(1f, vp.Width) * 2f) - 1f;
        var ndcY = 1f - ((pixel.Y - vp.Y) / Math.Max(1f, vp.Height) * 2f);
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3(ndcX * tan * AspectRatio(screen), ndcY * tan, 1f);
        var world = Vector3.Transform(local, Transform.Rotation);
        return (Transform.Position + (world * NearClip), Vector3.Normalize(world));
    }

    protected override void OnEnabled() => Runtime.Drawing.Add(this);

    protected override void OnDisabled() => Runtime.Drawing.Remove(this);
}
