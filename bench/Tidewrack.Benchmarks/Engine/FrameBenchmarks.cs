/*
 * Measures the runtime's cost per frame when many objects each carry a component with almost no
 * work of its own, so that what shows is mainly the engine's dispatch.
 */
using BenchmarkDotNet.Attributes;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Benchmarks.Engine;

/// <summary>One headless frame of 1,000 objects, each with one component that works every frame.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private GameRuntime _runtime = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        for (var i = 0; i < Objects; i++)
        {
            _runtime.CreateObject("o" + i).Add(new Spinner());
        }

        // One frame runs before measuring, so work that only a first frame does stays out of the
        // result.
        _runtime.RunFrame(1.0 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void OneFrame() => _runtime.RunFrame(1.0 / 60.0);

    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void Tick() => _angle += Runtime.Clock.FrameTime * 90f;
    }
}
