using BenchmarkDotNet.Attributes;
using Tidewrack.Engine.Core;
using Tidewrack.Game.Text;

namespace Tidewrack.Benchmarks.Game;

/// <summary>One text lookup in the shipped table, as a frame would do it (through the running runtime).</summary>
[MemoryDiagnoser]
public class TextLookupBenchmarks
{
    private GameRuntime _runtime = null!;
    private IDisposable _scope = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        _scope = _runtime.Enter();
        Localization.Language = "RU";
        _ = Localization.GetText("LOGIN");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scope.Dispose();
        _runtime.Dispose();
    }

    [Benchmark]
    public string GetText() => Localization.GetText("REGISTRATION");
}
