using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Window;

namespace Tidewrack.Benchmarks.Engine;

/// <summary>
/// The sea's swell tile made for one frame in the window, the game's own sea and waves: what it costs the game's thread
/// (the frame waits for that), and that with the GPU made to finish it too (a software renderer draws on threads of its
/// own, later, when it must; the wait adds the wake-up of those threads, which a busy machine makes long).
/// Needs a display (here: <c>xvfb-run -a</c>).
/// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Tidewrack.Benchmarks -- --filter '*SeaSwell*'
/// </summary>
public partial class SeaSwellBenchmarks
{
    private GameRuntime _runtime = null!;
    private GameWindow _window = null!;
    private ShaderProgram _shader = null!;
    private SeaSwell _swell = null!;
    private SeaSurface _sea = null!;
    private float _time;

    [GlobalSetup]
    public void Open()
    {
        _runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false, HasWindow = true });
        _window = new GameWindow(_runtime, new WindowOptions { VSync = false, Title = "Sea swell", Width = 1280, Height = 720 });
        if (!_window.Open())
        {
            throw new InvalidOperationException(_window.Error);
        }

        _sea = _runtime.CreateObject("Sea").Add<SeaSurface>();
        _shader = ShaderProgram.Load(null, "seaswell.fs");
        _swell = new SeaSwell(_shader);
        if (!_swell.IsValid)
        {
            throw new InvalidOperationException("The swell's picture cannot be drawn into.");
        }
    }

    [GlobalCleanup]
    public void Close()
    {
        _swell.Dispose();
        _shader.Dispose();
        _window.Dispose();
        _runtime.Dispose();
    }

    [Benchmark]
    public void SwellTileOnTheGameThread()
    {
        _time += 1f / 60f;
        _swell.Update(_sea, _time);
    }

    [Benchmark]
    public void SwellTileFinished()
    {
        _time += 1f / 60f;
        _swell.Update(_sea, _time);
        Finish();
    }

    /// <summary>Each measurement starts with the GPU idle, so none pays for the last one's drawing.</summary>
    [IterationSetup]
    public void Settle() => Finish();

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void Finish();
}
