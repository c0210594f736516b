using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Maths;
using GpuMaterial = Raylib_cs.Material;
using GpuMesh = Raylib_cs.Mesh;

namespace Tidewrack.Engine.Window;

/// <summary>
/// The small off-screen camera of mesh pictures (<see cref="MeshPicture"/>): draws a waiting picture's mesh, framed
/// to fill the square, at twice its size into a picture of its own, reads it back, halves it (smooth edges), rings the
/// shape with its outline and hands the pixels to the sprite, which from then on is plain pixels. Runs before the
/// frame is drawn, a few milliseconds' worth of pictures per frame.
/// </summary>
internal sealed unsafe class MeshPictureRenderer : IDisposable
{
    private const int Supersample = 2;
    private const double BudgetSeconds = 0.008;

    private readonly ShaderProgram _shader = ShaderProgram.Load("picture.vs", "picture.fs");
    private readonly GpuMeshCache _meshes = new();
    private readonly Stopwatch _clock = new();
    private GpuMaterial _material;
    private RenderTexture2D _target;
    private int _targetSize;
    private long _frame;

    public MeshPictureRenderer()
    {
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    public bool IsValid => _shader.IsValid;

    /// <summary>Develops waiting pictures, at least one and then as many as the frame's budget allows; the rest wait.</summary>
    public void Develop(HashSet<Sprite> waiting)
    {
        if (waiting.Count == 0)
        {
            return;
        }

        _clock.Restart();
        _frame++;
        var done = new List<Sprite>();
        foreach (var sprite in waiting)
        {
            done.Add(sprite);
            if (sprite.Pixels is null && sprite.Picture is { } picture)
            {
                sprite.Develop(Draw(picture));
            }

            if (_clock.Elapsed.TotalSeconds > BudgetSeconds)
            {
                break;
            }
        }

        foreach (var sprite in done)
        {
            waiting.Remove(sprite);
        }

        // The meshes were wanted for these pictures only.
        _meshes.Sweep(long.MaxValue, 0);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        if (_targetSize > 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        Raylib.MemFree(_material.Maps);
        _shader.Dispose();
    }

    private PixelImage Draw(MeshPicture picture)
    {
        var size = picture.Size * Supersample;
        EnsureTarget(size);
        var (model, projection) = Framing(picture);

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_target);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();

        _shader.Set("lightFrom", picture.LightFrom);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = picture.Tint.ToColor();
        var mesh = picture.Mesh;
        var transform = Matrix4x4.Transpose(model);
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            foreach (GpuMesh piece in _meshes.Get(mesh, s, _frame))
            {
                Raylib.DrawMesh(piece, _material, transform);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Raylib.EndTextureMode();

        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var big = new byte[size * size * 4];
            new ReadOnlySpan<byte>(image.Data, big.Length).CopyTo(big);

            // The picture was drawn with the GPU's rows bottom up.
            return PictureFinish.Finish(big, size, Supersample, picture.Outline, flipRows: true);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The mesh turned, centred and scaled so that its shape fills the square within the margin.</summary>
    internal static (Matrix4x4 Model, Matrix4x4 Projection) Framing(MeshPicture picture)
    {
        // The camera stands on the mesh's front (+Z) side: turned about, the front faces it, then the picture's turn.
        var turn = Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateFromQuaternion(EulerAngles.ToQuaternion(picture.Turn));
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in picture.Mesh.Positions)
        {
            var q = Vector3.Transform(p, turn);
            min = Vector3.Min(min, q);
            max = Vector3.Max(max, q);
        }

        if (picture.Mesh.VertexCount == 0)
        {
            min = -Vector3.One;
            max = Vector3.One;
        }

        var centre = (min + max) / 2f;
        var extent = max - min;
        var half = MathF.Max(MathF.Max(extent.X, extent.Y) / 2f, 1e-4f) / Math.Clamp(1f - (2f * picture.Margin), 0.2f, 1f);
        var depth = MathF.Max(extent.Z, 1e-3f);
        var model = turn * Matrix4x4.CreateTranslation(-centre);

        // Orthographic, looking along +Z: x right, y up, depth -1 at the near side to 1 at the far side.
        var projection = new Matrix4x4(
            1f / half, 0, 0, 0,
            0, 1f / half, 0, 0,
            0, 0, 1.9f / depth, 0,
            0, 0, 0, 1);
        return (model, projection);
    }

    private void EnsureTarget(int size)
    {
        if (_targetSize == size)
        {
            return;
        }

        if (_targetSize > 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        _target = Raylib.LoadRenderTexture(size, size);
        _targetSize = size;
    }
}
