using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tidewrack.Engine.Core;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Sea;
using Tidewrack.Game.World;

namespace Tidewrack.Benchmarks.Game;

/// <summary>
/// The sea on the room's master: a whole headless frame of its game (1/60 s, with the physics steps it covers) on a
/// raft of 12 floors, with the sea as the issue sets it (<see cref="Sea"/>: 60 pieces of the game's own debris, its kinds
/// in the share they drift in, afloat and drifting past the raft, and 5 hooks out on the water, one of each of five
/// tiers, landed, a barrel and a plank riding on each of two of them) and without it: the difference is what the sea's
/// simulation costs a frame (buoyancy, drift, ageing, the hooks, the physics of it all, the waves under the models).
/// What drifted past comes in again upstream now and then, into open water, so the sea stays as set for the whole run.
/// Run: dotnet run -c Release --project bench/Tidewrack.Benchmarks -- --filter '*SeaSimulationBenchmarks*'
/// </summary>
[MemoryDiagnoser]
[GcForce(false)]
[Config(typeof(Percentiles))]
public class SeaSimulationBenchmarks
{
    private const int Debris = 60;
    private const int Hooks = 5;

    private BenchMaster _master = null!;
    private GameRuntime _runtime = null!;
    private readonly List<Float> _drifting = [];
    private readonly List<Vector3> _starts = [];
    private int _frames;

    /// <summary>With the debris and the hooks, or the same game with an empty sea.</summary>
    [Params(false, true)]
    public bool Sea { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _master = new BenchMaster(BenchMaster.FloorRecord(12, 4));
        _runtime = _master.Runtime;
        _master.EnterRoom();
        var world = _master.LoadGameScene();
        var session = NetworkSession.Of(_runtime);
        using (_runtime.Enter())
        {
            // Only the pieces set out here drift by.
            world.StopRoutine("SpawnItems");
            foreach (var piece in session.Views.Values.Where(v => v.TemplateName?.StartsWith(DebrisRecord.TemplatePrefix, StringComparison.Ordinal) == true).ToList())
            {
                session.Destroy(piece.Object);
            }
        }

        if (Sea)
        {
            SetOutTheSea(session);
        }

        // Everything has settled on the water before the clock starts.
        for (var i = 0; i < 300; i++)
        {
            _master.Poll();
            _runtime.RunFrame(1.0 / 60.0);
        }

        if (!Sea)
        {
            return;
        }

        var floats = _runtime.Objects.All.Select(o => o.Get<Float>()).OfType<Float>().ToList();
        var riding = floats.Count(f => !f.Enabled && f.Transform.Parent?.Object.Get<HookModel>() is not null);
        var afloat = _drifting.Count(f => f.Enabled && !f.onIsland && MathF.Abs(f.Transform.Position.Y) < 1.5f);
        var hooks = floats.Count(f => f.itHook && f.Transform.Parent is null && f.isHooked);
        if (riding != 4 || afloat < Debris || hooks != Hooks)
        {
            throw new InvalidOperationException($"the sea is not as meant: {afloat} afloat, {hooks} hooks out, {riding} riding");
        }
    }

    /// <summary>The 60 pieces around the raft, and the 5 hooks out on the water beyond them, two with riders.</summary>
    private void SetOutTheSea(NetworkSession session)
    {
        using (_runtime.Enter())
        {
            var kinds = DebrisCatalogue.SpawnList(DebrisCatalogue.Shipped);
            for (var i = 0; i < Debris; i++)
            {
                var angle = i * MathF.Tau / Debris;
                var radius = 9f + (i % 3 * 4f);
                var at = new Vector3(MathF.Cos(angle) * radius, -0.3f, MathF.Sin(angle) * radius);
                var piece = session.Instantiate(DebrisRecord.TemplatePrefix + kinds[i % kinds.Length], at, Quaternion.Identity)!.Get<Float>()!;

                // The measurement runs for hours of game time: the pieces live on and drift in again (below).
                piece.endlesslive = true;
                _drifting.Add(piece);
                _starts.Add(at);
            }

            for (var tier = 0; tier < Hooks; tier++)
            {
                session.Instantiate(HookCatalogue.Tier(tier).Template, Vector3.Zero, Quaternion.Identity);
            }
        }

        // The heads wake in the master's hand; then all five are out on the water, landed, two with riders.
        for (var i = 0; i < 5; i++)
        {
            _runtime.RunFrame(1.0 / 60.0);
        }

        var riders = new List<(Float Piece, int Hook)>();
        using (_runtime.Enter())
        {
            var heads = _runtime.Objects.All.Select(o => o.Get<HookModel>()).OfType<HookModel>().OrderBy(h => h.tier).ToList();
            foreach (var head in heads)
            {
                // Out of every piece's way down the drift, so exactly these ride on them.
                var at = new Vector3(20f + (head.tier * 4f), 0f, -30f);
                head.Transform.SetParent(null, keepWorldPose: false);
                head.Transform.Position = at;
                head.Body!.IsKinematic = false;
                head.Collider!.IsTrigger = false;
                head.Identity!.syncTransform = true;
                head.Object.Tag = "Hook";
                head.Float!.isHooked = true;
                if (head.tier < 2)
                {
                    foreach (var rider in (string[])["Barrel", "Wood"])
                    {
                        riders.Add((session.Instantiate(DebrisRecord.TemplatePrefix + rider, at + new Vector3(1f, -0.3f, 1f), Quaternion.Identity)!.Get<Float>()!, head.Identity.ViewId));
                    }
                }
            }
        }

        _runtime.RunFrame(1.0 / 60.0);
        using (_runtime.Enter())
        {
            foreach (var (piece, hook) in riders)
            {
                piece.RpcParent(hook);
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // What the run ended with, in the log: the same sea as at the start.
        var afloat = _drifting.Count(f => f.Enabled && !f.onIsland && MathF.Abs(f.Transform.Position.Y) < 1.5f);
        var riding = _runtime.Objects.All.Select(o => o.Get<Float>()).OfType<Float>().Count(f => !f.Enabled && f.Transform.Parent?.Object.Get<HookModel>() is not null);
        Console.WriteLine($"// sea at the end: {afloat} pieces afloat, {riding} riding on hooks, {_frames} frames");
        _master.Dispose();
    }

    [Benchmark(Description = "a frame of the master's game")]
    public void Frame()
    {
        _master.Poll();
        _runtime.RunFrame(1.0 / 60.0);

        // What drifted past the raft comes in again from upstream, as the sea keeps bringing new pieces.
        if (++_frames % 64 == 0)
        {
            for (var i = 0; i < _drifting.Count; i++)
            {
                var p = _drifting[i].Transform.Position;

                // Well before the island downstream, where pieces would be held and others catch on them.
                if (_drifting[i] is { Enabled: true, isHooked: false, onIsland: false } piece && (p.X < -14f || p.Z < -14f) && IsClear(_starts[i]))
                {
                    piece.Transform.SetPositionAndRotation(_starts[i], Quaternion.Identity);
                    piece._rigidbody!.LinearVelocity = Vector3.Zero;
                    piece._rigidbody.AngularVelocity = Vector3.Zero;
                }
            }
        }
    }

    /// <summary>No piece near a place: one put back there lands in open water, not inside another.</summary>
    private bool IsClear(Vector3 at)
    {
        foreach (var piece in _drifting)
        {
            if (Vector3.DistanceSquared(piece.Transform.Position, at) < 9f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The spread of single frames, not only their mean.</summary>
    private sealed class Percentiles : BenchmarkDotNet.Configs.ManualConfig
    {
        public Percentiles() => AddColumn(BenchmarkDotNet.Columns.StatisticColumn.Median, BenchmarkDotNet.Columns.StatisticColumn.P90);
    }
}
