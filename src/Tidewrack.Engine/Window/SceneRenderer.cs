/*
 * Renders the game's 3D view with raylib: for one frame it walks the cameras and runs a fixed
 * series of passes for each, over GPU state that a pass changes and then puts back. Prepare has to
 * run first, since it makes the swell textures the sea pass looks up. Draw then goes through
 * DrawCamera, whose solid pass also collects the see-through sub-meshes that a later pass sorts
 * and draws. Meshes go to the GPU through DrawMeshPieces, which takes their pieces from the mesh
 * cache and counts them. Dispose frees the shaders, materials, swells and dot made here, but not
 * the caches and blur pass handed in.
 */
using System.Numerics;
using Raylib_cs;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using EngineCamera = Tidewrack.Engine.Drawing.Camera;
using EngineMaterial = Tidewrack.Engine.Drawing.Material;
using EngineMesh = Tidewrack.Engine.Geometry.Mesh;
using GpuMaterial = Raylib_cs.Material;
using GpuMesh = Raylib_cs.Mesh;

namespace Tidewrack.Engine.Window;

/// <summary>
/// Draws the 3D view of every running camera, in depth order, into the frame's picture: the sky or the clear
/// colour, solid meshes, the sea, see-through meshes far to near, lines and particle bursts, then the camera's blur.
/// Our world is left-handed (+Z forward); the projection keeps it so, and since the GPU's front faces wind the
/// other way on screen, the faces culled are the GPU's "front" ones.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// These two are the values rlgl's SetCullFace takes. DrawCamera sets the first for its passes
    /// and the second, the usual setting, when it is done.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    // The least width of a drawn line on the screen, in pixels.
    private const float MinLinePixels = 1.2f;

    // Metres one repeat of the ripple picture covers.
    private const float RippleTile = 3.4f;

    /// <summary>
    /// A merged mesh whose nearest point is farther from the camera than this draws its parts' far stand-ins: at the
    /// game's size a 7 cm plank side is about two pixels here, and the stand-ins leave out only such detail.
    /// </summary>
    public const float FarDistance = 24f;

    // Point lights one camera's view is lit by at most (the nearest ones); the lit shader's arrays hold this many.
    private const int MaxLamps = 8;

    private readonly GpuMeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly BlurPass _blur;
    private readonly ShaderProgram _lit;
    private readonly ShaderProgram _sea;
    private readonly ShaderProgram _sky;
    private readonly ShaderProgram _swellShader;
    /// <summary>
    /// One swell per sea, matched by reference, so two seas with equal settings still get their
    /// own. Prepare adds and removes entries; DrawSeas only reads them.
    /// </summary>
    private readonly Dictionary<SeaSurface, SeaSwell> _swells = new(ReferenceEqualityComparer.Instance);
    private readonly List<SeaSurface> _goneSeas = [];
    private readonly Sprite _ripples = Sprite.FromPixels("Sea ripples", SeaRipples.Build());
    /// <summary>
    /// A material is a struct holding a pointer to its maps, so a local copy still writes to the
    /// same maps. The draw methods rely on this when they fill in textures and colours.
    /// </summary>
    private readonly GpuMaterial _litMaterial;
    private readonly GpuMaterial _seaMaterial;
    private readonly GpuMaterial _skyMaterial;
    private readonly EngineMesh _skyTriangle;
    /// <summary>
    /// Keyed by extent, so seas of the same size share one grid. A grid holds no position: that
    /// comes in with the transform when it is drawn.
    /// </summary>
    private readonly Dictionary<float, EngineMesh> _seaGrids = [];
    /// <summary>
    /// Filled by DrawSolids and used up by DrawTransparent for the same camera. The distances are
    /// measured from that camera, so the list must not outlive its view.
    /// </summary>
    private readonly List<(float Distance, MeshDrawer Drawer, int SubMesh, EngineMaterial Material)> _transparent = [];
    /// <summary>
    /// The three lamp arrays go together: index i is the same lamp in all of them. Only the first
    /// entries, up to the count found by SetLamps, mean anything; later ones may hold lamps of an
    /// earlier view.
    /// </summary>
    private readonly Vector4[] _lampPlaces = new Vector4[MaxLamps];
    private readonly Vector4[] _lampColours = new Vector4[MaxLamps];
    private readonly float[] _lampDistances = new float[MaxLamps];
    private readonly EngineMaterial _missing = new("Missing", new Colour(0.8f, 0.8f, 0.8f));
    private readonly Texture2D _dot;

    /// <summary>
    /// Needs an open window, because shaders and a texture are loaded into the GPU here. The
    /// arguments stay the caller's to dispose.
    /// </summary>
    public SceneRenderer(GpuMeshCache meshes, TextureCache textures, BlurPass blur)
    {
        _meshes = meshes;
        _textures = textures;
        _blur = blur;
        _lit = ShaderProgram.Load("lit.vs", "lit.fs");
        _sea = ShaderProgram.Load("sea.vs", "sea.fs");
        _sky = ShaderProgram.Load("sky.vs", "sky.fs");
        _swellShader = ShaderProgram.Load(null, "seaswell.fs");
        _litMaterial = MakeMaterial(_lit);
        _seaMaterial = MakeMaterial(_sea);
        _skyMaterial = MakeMaterial(_sky);
        // One triangle that covers the whole view: its long edge runs from (3, -1) to (-1, 3) and
        // passes exactly through the corner (1, 1), so the square from -1 to 1 lies inside it,
        // with no seam across the middle as two triangles would have.
        _skyTriangle = new EngineMesh("Sky", [new(-1, -1, 0), new(3, -1, 0), new(-1, 3, 0)], [0, 1, 2]);
        _dot = MakeDot();
    }

    /// <summary>When set, each pass is finished and timed (see <see cref="DrawSplit"/>).</summary>
    public DrawSplit? Split { get; set; }

    /// <summary>Meshes and pieces drawn in the last frame, for the frame report.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles handed to the renderer in the last frame.</summary>
    public int Triangles { get; private set; }

    public bool ShadersValid => _lit.IsValid && _sea.IsValid && _sky.IsValid && _swellShader.IsValid;

    /// <summary>Draws what the cameras will read (each sea's swell tile); call before the frame's picture is begun.</summary>
    public void Prepare(GameRuntime runtime)
    {
        foreach (var sea in runtime.Drawing.Seas)
        {
            if (!_swells.TryGetValue(sea, out var swell))
            {
                swell = new SeaSwell(_swellShader);
                _swells[sea] = swell;
            }

            // The multiplication is done in double and only the result is narrowed, which keeps
            // more precision as the clock grows. DrawSeas forms its time in the same way, so the
            // ripples keep pace with the swell.
            swell.Update(sea, (float)(runtime.Clock.Time * sea.WaveSpeed));
        }

        // Seas that have left the game are gathered first and removed afterwards, so the
        // dictionary is not changed while its keys are being walked.
        _goneSeas.Clear();
        foreach (var sea in _swells.Keys)
        {
            if (!runtime.Drawing.Seas.Contains(sea))
            {
                _goneSeas.Add(sea);
            }
        }

        foreach (var sea in _goneSeas)
        {
            // Disposed before the entry goes, since the dictionary is what still leads to the
            // swell's GPU resources.
            _swells[sea].Dispose();
            _swells.Remove(sea);
        }
    }

    /// <summary>
    /// The target is not bound here: it gives its size and is passed on to the blur, so the caller
    /// must have begun drawing into it.
    /// </summary>
    public void Draw(GameRuntime runtime, RenderTexture2D target, long frame)
    {
        // Reset once per frame and not per camera, so a mesh seen by two cameras counts twice.
        DrawCalls = 0;
        Triangles = 0;
        var drawing = runtime.Drawing;
        foreach (var camera in drawing.CamerasInOrder())
        {
            DrawCamera(runtime, camera, target, frame);
        }
    }

    public void Dispose()
    {
        UnloadMaterial(_litMaterial);
        UnloadMaterial(_seaMaterial);
        UnloadMaterial(_skyMaterial);
        foreach (var swell in _swells.Values)
        {
            swell.Dispose();
        }

        _lit.Dispose();
        _sea.Dispose();
        _sky.Dispose();
        _swellShader.Dispose();
        Raylib.UnloadTexture(_dot);
    }

    /// <summary>
    /// Each call allocates its own maps, so the lit, sea and sky materials do not overwrite one
    /// another's textures.
    /// </summary>
    private static GpuMaterial MakeMaterial(ShaderProgram shader)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = shader.Shader;
        return m;
    }

    /// <summary>
    /// Raylib's own UnloadMaterial would also unload the textures last put in the maps, and those
    /// came from the texture cache or a swell.
    /// </summary>
    private static void UnloadMaterial(GpuMaterial m)
    {
        // The shader belongs to its program; only the maps are the material's own.
        Raylib.MemFree(m.Maps);
    }

    /// <summary>
    /// Makes the soft round spot that particles are drawn with: white throughout, with only the
    /// alpha falling from the centre to nothing at the rim, so the vertex colour alone decides the
    /// tint.
    /// </summary>
    private static Texture2D MakeDot()
    {
        const int size = 32;
        var image = Raylib.GenImageColor(size, size, Color.Blank);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Measured at the pixel's centre and scaled to -1..1: x = 0 gives -0.969 and x =
                // 31 gives 0.969, so the spot is symmetrical.
                var dx = ((x + 0.5f) / size * 2f) - 1f;
                var dy = ((y + 0.5f) / size * 2f) - 1f;
                var a = Math.Clamp(1f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                // Smooths the straight fall-off so that it is flat at both ends: 0.25 becomes
                // 0.156, 0.5 stays 0.5, and 0 and 1 are unchanged.
                a = a * a * (3f - (2f * a));
                Raylib.ImageDrawPixel(ref image, x, y, new Color((byte)255, (byte)255, (byte)255, (byte)(a * 255)));
            }
        }

        var texture = Raylib.LoadTextureFromImage(image);
        // The pixels are on the GPU by now, so the copy in main memory can go.
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private void DrawCamera(GameRuntime runtime, EngineCamera camera, RenderTexture2D target, long frame)
    {
        var screen = runtime.Screen;
        var vp = camera.PixelViewport(screen);
        var x = (int)MathF.Round(vp.X);
        var y = (int)MathF.Round(vp.Y);
        // At least one pixel each way, so that the aspect ratio below never divides by zero.
        var w = Math.Max(1, (int)MathF.Round(vp.Width));
        var h = Math.Max(1, (int)MathF.Round(vp.Height));
        var targetHeight = target.Texture.Height;
        // The viewport is measured from the top, OpenGL's from the bottom. In a target 720 high, a
        // view with y = 0 and h = 360 gets glY = 360, the upper half.
        var glY = targetHeight - y - h;

        // Rlgl keeps quads in a batch until it is flushed. Whatever is still waiting has to be
        // drawn before the viewport changes, or it would land in this camera's rectangle.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, glY, w, h);

        var aspect = (float)w / h;
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(aspect);
        var viewProjection = view * projection;
        var cameraPosition = camera.Transform.Position;
        // Set per camera, because the camera's position and the choice of nearest lamps differ
        // from view to view.
        SetSceneUniforms(runtime, cameraPosition);

        Clear(runtime, camera, x, glY, w, h);
        Split?.Mark("clear");

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        // System.Numerics multiplies row vectors and raylib column vectors, so matrices are
        // transposed on their way over. The matrix pushed just before is what PopMatrix brings
        // back at the end.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        var frustum = new Frustum(viewProjection);
        // The order of the passes matters. This one fills the list DrawTransparent reads, and the
        // see-through meshes write no depth, so a sky drawn after them would paint over them.
        DrawSolids(runtime, camera, frustum, cameraPosition, frame);
        Split?.Mark("solids");
        DrawSeas(runtime, camera, cameraPosition, frame);
        Split?.Mark("sea");
        if (camera.Clear == ClearMode.Sky)
        {
            DrawSky(viewProjection);
            Split?.Mark("sky");
        }

        DrawTransparent(frame);
        DrawLines(runtime, camera, cameraPosition, h);
        DrawBursts(runtime, camera);

        // The last quads must leave the batch while this camera's matrices, depth test and
        // viewport still hold. After that the state is put back for flat drawing over the whole
        // target.
        Rlgl.DrawRenderBatchActive();
        Split?.Mark("see-through, lines, bursts");
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, target.Texture.Width, targetHeight);

        if (camera.Blur)
        {
            // Takes y from the top, not glY. Cameras later in the order draw after this, on top of
            // the blurred picture.
            _blur.Apply(target, new Geometry.RectF(x, y, w, h), camera.BlurStrength);
            Split?.Mark("blur");
        }
    }

    private static void Clear(GameRuntime runtime, EngineCamera camera, int x, int glY, int w, int h)
    {
        // Keeps both colour and depth, so this camera's meshes are still hidden by what earlier
        // cameras drew nearer.
        if (camera.Clear == ClearMode.Nothing)
        {
            return;
        }

        // Clearing ignores the viewport and is limited only by the scissor; without it, a camera
        // with a small view would wipe the whole target.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, glY, w, h);
        if (camera.Clear == ClearMode.DepthOnly)
        {
            // ClearScreenBuffers clears colour and depth together. With colour writes masked off,
            // only the depth is reset and the picture so far stays.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            // A sky camera starts from the horizon colour, and DrawSky then covers what is left
            // open. The alpha is fixed at 255, whatever the background's own alpha.
            var c = (camera.Clear == ClearMode.Sky ? runtime.Drawing.Settings.Sky.Horizon : camera.Background).ToColor();
            Rlgl.ClearColor(c.R, c.G, c.B, 255);
            Rlgl.ClearScreenBuffers();
        }

        Rlgl.DisableScissorTest();

    }

    // The sky is drawn after the solid things and the sea, at the far end of the depth range, so only the pixels
    // nothing else covered pay for it.
    private void DrawSky(Matrix4x4 viewProjection)
    {
        // The triangle goes in with an identity transform, so the camera reaches the sky shader
        // through this inverse, which leads from screen positions back to world directions.
        Matrix4x4.Invert(viewProjection, out var inverse);
        _sky.Set("invViewProj", inverse);
        Rlgl.DrawRenderBatchActive();
        // The sky leaves the depth buffer as it is, and with culling off the triangle's winding
        // does not matter.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawMeshPieces(_skyTriangle, 0, _skyMaterial, Matrix4x4.Identity, 0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetSceneUniforms(GameRuntime runtime, Vector3 cameraPosition)
    {
        var settings = runtime.Drawing.Settings;
        var sun = runtime.Drawing.Sun;
        // The sun's direction is turned round, so the shaders get the way towards it. Without a
        // sun the fallback still gives a direction, but the light colour is zero, so it adds no
        // direct light.
        var sunDirection = sun is null ? settings.Sky.FallbackSunDirection : -sun.Direction;
        var lightColour = sun is null ? Vector3.Zero : sun.Colour.Linear() * sun.Intensity;
        // Fog that is switched off is passed as zero density, so the shaders need no separate
        // switch.
        var fogDensity = settings.Fog.Enabled ? settings.Fog.Density : 0f;
        foreach (var shader in (ReadOnlySpan<ShaderProgram>)[_lit, _sea, _sky])
        {
            shader.Set("skyZenith", settings.Sky.Zenith.Rgb());
            shader.Set("skyHorizon", settings.Sky.Horizon.Rgb());
            shader.Set("skyBelow", settings.Sky.Below.Rgb());
            shader.Set("sunColor", settings.Sky.SunColour.Rgb());
            shader.Set("sunDir", Vector3.Normalize(sunDirection));
            // The size is an angle in degrees, passed as its cosine so that it can be compared
            // with a dot product of directions. A size of 2 gives about 0.9994; a larger sun gives
            // a smaller number.
            shader.Set("sunCos", MathF.Cos(settings.Sky.SunSize * MathF.PI / 180f));
            shader.Set("fogColor", settings.Fog.Colour.Rgb());
            shader.Set("fogDensity", fogDensity);
            shader.Set("cameraPos", cameraPosition);
        }

        _sky.Set("time", (float)runtime.Clock.Time);
        _sky.Set("cloudCover", Math.Clamp(settings.Sky.CloudCover, 0f, 1f));
        _sky.Set("cloudColor", settings.Sky.CloudColour.Rgb());
        _lit.Set("lightColor", lightColour);
        _lit.Set("ambientSky", settings.AmbientSky.Linear());
        _lit.Set("ambientGround", settings.AmbientGround.Linear());
        _sea.Set("lightColor", lightColour);
        SetLamps(runtime, cameraPosition);
    }

    // The nearest lamps to the camera that show at all, kept in fixed arrays (nothing allocated per frame).
    private void SetLamps(GameRuntime runtime, Vector3 cameraPosition)
    {
        var strength = Math.Clamp(runtime.Drawing.Settings.LampStrength, 0f, 1f);
        var count = 0;
        if (strength > 0.001f)
        {
            foreach (var lamp in runtime.Drawing.PointLights)
            {
                if (lamp.Intensity <= 0f || lamp.Range <= 0f || !lamp.Object.ActiveInHierarchy)
                {
                    continue;
                }

                var place = lamp.Transform.Position;
                // Squared distances are enough, since they are only compared with one another.
                var distance = Vector3.DistanceSquared(place, cameraPosition);
                // MaxLamps doubles as the mark for "no free slot". With 3 lamps stored, the next
                // gets slot 3 and the count becomes 4; with 8 stored, the slot is 8, which is not
                // a valid index and must be replaced below.
                var at = count < MaxLamps ? count++ : MaxLamps;
                if (at == MaxLamps)
                {
                    // Full: this one replaces the farthest when nearer.
                    var far = 0;
                    for (var i = 1; i < MaxLamps; i++)
                    {
                        if (_lampDistances[i] > _lampDistances[far])
                        {
                            far = i;
                        }
                    }

                    // A lamp exactly as far as the farthest one kept does not displace it. The
                    // farthest is looked up afresh for each further lamp, since a replacement may
                    // have changed it.
                    if (distance >= _lampDistances[far])
                    {
                        continue;
                    }

                    at = far;
                }

                var colour = lamp.Colour.Linear() * (lamp.Intensity * strength);
                _lampDistances[at] = distance;
                _lampPlaces[at] = new Vector4(place, lamp.Range);
                _lampColours[at] = new Vector4(colour, 0f);
            }
        }

        // The count goes along with the arrays, so leftovers beyond it are not sent. With the
        // lamps' strength at or near zero the count is 0.
        _lit.Set("lampCount", count);
        _lit.SetArray("lampPlaces", _lampPlaces, count);
        _lit.SetArray("lampColours", _lampColours, count);
    }

    /// <summary>
    /// Draws the solid sub-meshes that this camera can see and puts the see-through ones aside for
    /// DrawTransparent. One mesh may have both kinds, so the choice is made per sub-mesh.
    /// </summary>
    private void DrawSolids(GameRuntime runtime, EngineCamera camera, Frustum frustum, Vector3 cameraPosition, long frame)
    {
        var started = Split is null ? 0L : System.Diagnostics.Stopwatch.GetTimestamp();
        var drawing = 0L;
        _transparent.Clear();
        foreach (var drawer in runtime.Drawing.Meshes)
        {
            if (drawer.Mesh is not { } mesh || !camera.Draws(drawer.Object))
            {
                continue;
            }

            var bounds = drawer.WorldBounds;
            if (!frustum.Intersects(bounds))
            {
                continue;
            }

            var world = drawer.Transform.LocalToWorld;
            // Decided once for the whole mesh, from the nearest point of its box: beyond 24, so a
            // squared distance over 576. A camera inside the box is at distance 0 and gets the
            // full detail.
            var far = mesh.Parts is not null && runtime.Drawing.Settings.FarStandIns && DistanceSquared(bounds, cameraPosition) > FarDistance * FarDistance;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = drawer.MaterialFor(s) ?? _missing;
                if (material.Transparent)
                {
                    // Sorted by the centre of the box, not its nearest point. The far flag is not
                    // kept, so see-through parts are drawn in full detail at any distance.
                    _transparent.Add((Vector3.Distance(bounds.Centre, cameraPosition), drawer, s, material));
                    continue;
                }

                if (Split is null)
                {
                    DrawWithMaterial(mesh, s, material, world, frame, far);
                    continue;
                }

                // Only the draw itself is timed here. The rest of the loop, such as frustum tests
                // and material lookups, ends up under culling in the report below.
                var before = System.Diagnostics.Stopwatch.GetTimestamp();
                DrawWithMaterial(mesh, s, material, world, frame, far);
                drawing += System.Diagnostics.Stopwatch.GetTimestamp() - before;
            }
        }

        if (Split is not null)
        {
            var all = System.Diagnostics.Stopwatch.GetTimestamp() - started;
            // Turns stopwatch ticks into milliseconds: at 10,000,000 ticks a second, 25,000 ticks
            // are 2.5 ms.
            Split.Add("solids: culling (game thread)", (all - drawing) * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
            Split.Add("solids: draw calls (game thread)", drawing * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
        }
    }

    private void DrawTransparent(long frame)
    {
        if (_transparent.Count == 0)
        {
            return;
        }

        // Farthest first, so nearer surfaces blend over those behind them. The sort does not keep
        // equal distances in their earlier order.
        _transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        // The depth test stays on, so solid things still hide these, but without depth writes one
        // see-through surface does not cut out another.
        Rlgl.DisableDepthMask();
        foreach (var (_, drawer, subMesh, material) in _transparent)
        {
            if (drawer.Mesh is { } mesh)
            {
                DrawWithMaterial(mesh, subMesh, material, drawer.Transform.LocalToWorld, frame);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Clamping moves the point to the nearest spot in the box. For a box from 0 to 2 on each axis
    /// and the point (5, 1, 1), that is (2, 1, 1) and the result is 9; a point inside gives 0.
    /// </summary>
    private static float DistanceSquared(Geometry.BoundingBox bounds, Vector3 point) =>
        Vector3.DistanceSquared(Vector3.Clamp(point, bounds.Min, bounds.Max), point);

    private void DrawWithMaterial(EngineMesh mesh, int subMesh, EngineMaterial material, Matrix4x4 world, long frame, bool far = false)
    {
        var m = _litMaterial;
        // The one lit material is shared, so its texture, colour, scale and unlit flag are all
        // written anew for each draw and nothing carries over. Any texture scale other than one
        // asks for a repeating texture, as the coordinates may then run past the picture's edge.
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(material.Texture, repeat: material.TextureScale != Vector2.One);
        m.Maps[(int)MaterialMapIndex.Albedo].Color = material.Colour.ToColor();
        _lit.Set("uvScale", material.TextureScale);
        _lit.Set("unlit", material.Shader == ShaderKind.Unlit ? 1 : 0);
        // Culling is off for this draw alone. Turning it on again assumes it was on before, which
        // the passes calling this keep to.
        if (material.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        DrawMeshPieces(mesh, subMesh, m, world, frame, far);
        if (material.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawMeshPieces(EngineMesh mesh, int subMesh, GpuMaterial material, Matrix4x4 world, long frame, bool far = false)
    {
        var transform = Matrix4x4.Transpose(world);
        // The cache may split one sub-mesh into several pieces, each counted as its own draw call.
        // Lines and bursts do not come through here and are missing from the counts.
        foreach (GpuMesh piece in _meshes.Get(mesh, subMesh, frame, far))
        {
            Raylib.DrawMesh(piece, material, transform);
            DrawCalls++;
            Triangles += piece.TriangleCount;
        }
    }

    private void DrawSeas(GameRuntime runtime, EngineCamera camera, Vector3 cameraPosition, long frame)
    {
        foreach (var sea in runtime.Drawing.Seas)
        {
            if (!camera.Draws(sea.Object))
            {
                continue;
            }

            // The grid is at least 10 in extent, even when the sea asks for less or for zero.
            var extent = Math.Max(10f, sea.Extent);
            if (!_seaGrids.TryGetValue(extent, out var grid))
            {
                grid = SeaGrid.Build(extent);
                _seaGrids[extent] = grid;
            }

            // Follow the camera in whole grid steps, so vertices do not slide over the waves.
            var step = SeaGrid.CentreSpacing(extent) * 4f;
            // With a step of 2, a camera at X = 7.3 puts the centre at 8, where it stays until the
            // camera passes 9. The height is the sea's own, so a rising camera does not lift the
            // water.
            var centre = new Vector3(MathF.Round(cameraPosition.X / step) * step, sea.Transform.Position.Y, MathF.Round(cameraPosition.Z / step) * step);

            // Prepare makes the swells, so a sea that was added after it has none yet and is left
            // out of this frame.
            if (!_swells.TryGetValue(sea, out var swell))
            {
                continue;
            }

            // A wave speed of 0 keeps this at 0, which stops the ripples' flow along with the
            // swell.
            var time = (float)(runtime.Clock.Time * sea.WaveSpeed);
            _sea.Set("tileSize", sea.TileSize);
            _sea.Set("grid", new Vector3(extent, SeaGrid.Divisions, sea.TileSize / SeaSwell.Resolution));
            _sea.Set("rippleTile", RippleTile);
            _sea.Set("rippleFlow", new Vector4(time * 0.011f, time * 0.017f, time * -0.013f, time * 0.007f));
            _sea.Set("ripples", 0.2f * sea.Ripples);
            _sea.Set("maxHeight", swell.MaxHeight);
            _sea.Set("deepColor", sea.DeepColour.Rgb());
            _sea.Set("scatterColor", sea.ScatterColour.Rgb());
            _sea.Set("foamColor", sea.FoamColour.Rgb());
            _sea.Set("foam", sea.Foam);
            var m = _seaMaterial;
            m.Maps[(int)MaterialMapIndex.Albedo].Texture = swell.Texture;
            m.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
            // The metalness slot simply carries the sea shader's second picture, the ripples; the
            // albedo slot holds the swell tile.
            m.Maps[(int)MaterialMapIndex.Metalness].Texture = _textures.Get(_ripples, repeat: true);

            // Both sides are drawn, so the surface also shows from under the water.
            Rlgl.DisableBackfaceCulling();
            DrawMeshPieces(grid, 0, m, Matrix4x4.CreateTranslation(centre), frame);
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawLines(GameRuntime runtime, EngineCamera camera, Vector3 cameraPosition, int viewportHeight)
    {
        if (runtime.Drawing.Lines.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_textures.White.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        // The height one pixel covers at distance 1; dividing by 360 both halves the angle and
        // turns degrees into radians. For 60 degrees and 1000 pixels it is 0.00115, so about 0.115
        // at a distance of 100.
        var pixelSize = 2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / Math.Max(1, viewportHeight);
        foreach (var line in runtime.Drawing.Lines)
        {
            if (!camera.Draws(line.Object) || line.PointCount < 2)
            {
                continue;
            }

            var c = line.Colour.ToColor();
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            for (var i = 0; i + 1 < line.PointCount; i++)
            {
                var a = line.WorldPoint(i);
                var b = line.WorldPoint(i + 1);
                var along = b - a;
                // Points less than a millionth apart give no usable direction, so the segment is
                // skipped.
                if (along.LengthSquared() < 1e-12f)
                {
                    continue;
                }

                // A thin line far away stays about a pixel wide instead of breaking up into nothing.
                var toCamera = cameraPosition - ((a + b) * 0.5f);
                var half = MathF.Max(line.Width, toCamera.Length() * pixelSize * MinLinePixels) * 0.5f;
                var side = Vector3.Cross(along, toCamera);
                // The cross product is at right angles to both the line and the view, which turns
                // the quad's flat side to the camera. It vanishes when the line points straight at
                // the camera; normalising it would then divide by zero, so the X axis is used
                // instead.
                side = side.LengthSquared() < 1e-12f ? Vector3.UnitX * half : Vector3.Normalize(side) * half;
                Vertex(a - side, 0, 0);
                Vertex(a + side, 0, 1);
                Vertex(b + side, 1, 1);
                Vertex(b - side, 1, 0);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quads are only drawn when the batch is flushed, so this has to come before culling
        // is turned on again.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawBursts(GameRuntime runtime, EngineCamera camera)
    {
        if (runtime.Drawing.Bursts.Count == 0)
        {
            return;
        }

        // The particles' squares are spanned by the camera's own right and up axes, so they lie
        // parallel to the screen however the camera is turned.
        var rotation = camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // The blend mode holds for a whole batch, so ordinary and glowing bursts go in separate
        // rounds, each flushed before the mode changes. Glow comes second and adds its light over
        // the ordinary particles.
        foreach (var glow in (ReadOnlySpan<bool>)[false, true])
        {
            Rlgl.SetBlendMode(glow ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(_dot.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            foreach (var burst in runtime.Drawing.Bursts)
            {
                var style = burst.Style;
                if (style.Glow != glow || !camera.Draws(burst.Object))
                {
                    continue;
                }

                foreach (var p in burst.Particles)
                {
                    var t = p.Progress;
                    var c = Colour.Lerp(style.Start, style.End, t).ToColor();
                    // Shrinks to 55% by the end of the particle's life: a size of 0.2 is 0.155 at
                    // t = 0.5. The corners lie this far to each side of the centre, so the square
                    // is twice as wide.
                    var s = p.Size * (1f - (0.45f * t));
                    var r = right * s;
                    var u = up * s;
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Vertex(p.Position - r + u, 0, 0);
                    Vertex(p.Position - r - u, 0, 1);
                    Vertex(p.Position + r - u, 1, 1);
                    Vertex(p.Position + r + u, 1, 0);
                }
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
        }

        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The texture coordinate has to be set first, because Vertex3f stores the vertex with the
    /// coordinate and colour current at that moment.
    /// </summary>
    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
