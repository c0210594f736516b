using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Window;
using Tidewrack.Game.Building;
using Tidewrack.Game.Content.Models;

namespace Tidewrack.Benchmarks.Game;

/// <summary>
/// One frame in the window (vsync off) of a raft of 1,000 of the game's floor blocks (its model, one material, the
/// colours in the vertices) seen from above:
/// the blocks drawn one by one against the same blocks combined into ten meshes by <see cref="MeshCombine"/>. Both
/// rafts are in the scene in both cases and only one is shown, so the frame's other work is the same. The frame
/// is the whole of it: the runtime's frame, the drawing and handing the picture to the display. At the game's
/// window size and at a quarter of it: under a software renderer the same pixels cost the same in both cases,
/// and the smaller window shows the cost of the draws more plainly. Seen from 60 m the combined raft draws its far
/// stand-ins (see <see cref="Mesh.Far"/>); a third case draws it in full detail. Needs a display (here: <c>xvfb-run -a</c>).
/// </summary>
public class RaftDrawBenchmarks
{
    private const int Blocks = 1000;

    private GameRuntime _runtime = null!;

    [Params("1280x720", "640x360")]
    public string Window { get; set; } = "1280x720";
    private GameWindow _window = null!;

    [GlobalSetup(Target = nameof(Separate))]
    public void ShowSeparate() => Open(combined: false);

    [GlobalSetup(Target = nameof(Combined))]
    public void ShowCombined() => Open(combined: true);

    [GlobalSetup(Target = nameof(CombinedWithoutStandIns))]
    public void ShowCombinedWithoutStandIns() => Open(combined: true, standIns: false);

    [GlobalCleanup]
    public void Close()
    {
        _window.Dispose();
        _runtime.Dispose();
    }

    [Benchmark(Baseline = true, Description = "1,000 blocks drawn one by one")]
    public void Separate() => _window.Frame(1.0 / 60.0);

    [Benchmark(Description = "1,000 blocks combined into 10 meshes")]
    public void Combined() => _window.Frame(1.0 / 60.0);

    [Benchmark(Description = "the same, every block in full detail")]
    public void CombinedWithoutStandIns() => _window.Frame(1.0 / 60.0);

    private void Open(bool combined, bool standIns = true)
    {
        _runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false, HasWindow = true });
        var size = Window.Split('x');
        _window = new GameWindow(_runtime, new WindowOptions
        {
            VSync = false,
            Title = "Raft drawing",
            Width = int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture),
            Height = int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture),
        });
        if (!_window.Open())
        {
            throw new InvalidOperationException(_window.Error);
        }

        var floor = ModelRegistry.Build("Floor");
        var wood = new Material("Wood", Colour.White);
        var separate = Raft("Separate raft", floor, wood);
        var merged = Raft("Combined raft", floor, wood);
        using (_runtime.Enter())
        {
            merged.Get<MeshCombine>()!.Combine();
        }

        separate.SetActive(!combined);
        merged.SetActive(combined);

        _runtime.Drawing.Settings.Fog.Enabled = false;
        _runtime.Drawing.Settings.FarStandIns = standIns;
        var sun = _runtime.CreateObject("Sun").Add<DirectionalLight>();
        sun.ShineAlong(new Vector3(-0.4f, -1f, 0.3f));
        var eye = _runtime.CreateObject("Camera");
        eye.Transform.Position = new Vector3(31f, 60f, -3.6f);
        eye.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 60f * MathF.PI / 180f, 0f);
        var camera = eye.Add<Camera>();
        camera.Clear = ClearMode.Colour;
        camera.Background = new Colour(0.2f, 0.3f, 0.4f);
        camera.FieldOfView = 60f;

        // The first frames upload the meshes.
        for (var i = 0; i < 5; i++)
        {
            _window.Frame(1.0 / 60.0);
        }
    }

    /// <summary>A raft holder with its combiner and 1,000 blocks on a 32-wide grid under its source.</summary>
    private SceneObject Raft(string name, Mesh floor, Material wood)
    {
        var holder = _runtime.CreateObject(name);
        var source = _runtime.CreateObject("Blocks", holder.Transform);
        var result = _runtime.CreateObject("Combined", holder.Transform);
        holder.Add(new MeshCombine { sourceGO = source, resultGO = result });
        for (var i = 0; i < Blocks; i++)
        {
            var block = _runtime.CreateObject("Floor", source.Transform);
            block.IsStatic = true;
            block.Transform.LocalPosition = new Vector3(i % 32 * 2f, 0f, i / 32 * 2f);
            block.Add(new MeshDrawer()).Set(floor, wood);
        }

        return holder;
    }
}
