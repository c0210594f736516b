using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Building;

namespace Tidewrack.Game.World;

/// <summary>
/// The code a raft's rebuild runs, compiled while the player signs in: otherwise the first rebuild of a session spends
/// most of its time in the compiler (some 150 methods of the combiner alone). A small raft is read, built and combined
/// in a runtime of its own on a worker thread; it shares nothing with the game's runtime.
/// </summary>
public static class RebuildWarmUp
{
    private const int Side = 6;

    /// <summary>Starts the warm-up on a worker thread; whatever goes wrong there only means a slower first rebuild.</summary>
    public static void Start() => _ = Task.Run(static () =>
    {
        try
        {
            Run();
        }
#pragma warning disable CA1031 // a warm-up that fails costs nothing but time
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    });

    /// <summary>The warm-up itself, on the calling thread.</summary>
    public static void Run()
    {
        using var runtime = new GameRuntime(new RuntimeOptions { Name = "warm-up", LogToStandardError = false });
        WorldTemplates.Register(runtime);
        using (runtime.Enter())
        {
            var raft = runtime.CreateObject("Raft");
            var combine = raft.Add(new MeshCombine());
            combine.sourceGO = runtime.CreateObject("Blocks", raft.Transform);
            combine.resultGO = runtime.CreateObject("CombinedMeshes", raft.Transform);
            combine.sourceGO.SetActive(false);

            var record = new Data { name = "warm-up" };
            for (var i = 0; i < Side * Side; i++)
            {
                record.builds.Add(new Info { name = "Floor", position = [2f * (i % Side), 0f, 2f * (i / Side)], rotation = [0f, 90f * (i % 2), 0f] });
            }

            foreach (var entry in WorldRecordJson.Read(WorldRecordJson.Write(record))!.builds)
            {
                Place(runtime, combine.sourceGO.Transform, GameManager.ToVector(entry.position), GameManager.ToVector(entry.rotation));
            }

            combine.Combine();
            var added = Place(runtime, combine.sourceGO.Transform, new Vector3(2f * Side, 0f, 0f), Vector3.Zero);
            if (added is not null)
            {
                combine.BlockChanged(added);
                added.Destroy();
                combine.BlockChanged(added);
            }

            combine.Refresh();
        }

        // The colliders' trees are built in the next physics step.
        runtime.RunFrame(0.02);
    }

    private static SceneObject? Place(GameRuntime runtime, Transform parent, Vector3 position, Vector3 rotation)
    {
        var block = runtime.Spawn(GameManager.BlockTemplatePrefix + "Floor", position, GameManager.Rotation(rotation), parent);
        if (block is not null)
        {
            block.Transform.LocalPosition = position;
        }

        return block;
    }
}
