using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Maths;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Sea;

namespace Tidewrack.Game.Account;

/// <summary>
/// What the sign-in screen stands on: the live sea and sky, a small raft with a sail riding the swell and a barrel and
/// a log drifting by, seen by a camera that drifts slowly and keeps the raft between the title and the form.
/// </summary>
public static class SignInBackdrop
{
    // Authored composition of the view.
    private static readonly Vector3 RaftPlace = new(0f, 0f, 0f);
    private static readonly Vector3 BarrelPlace = new(-2.8f, -0.2f, -6f);
    private static readonly Vector3 LogPlace = new(5.5f, -0.05f, -1.5f);

    public static DriftCamera Build(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var orbit = SeaView.Build(runtime);
        orbit.Enabled = false;

        BuildRaft(runtime);
        Drifting(runtime, "Barrel", DebrisModels.Barrel(), BarrelPlace, new Vector3(0f, 30f, 90f), new Vector2(0.5f, 0.4f));
        Drifting(runtime, "Log", DebrisModels.Log(), LogPlace, new Vector3(0f, 60f, 0f), new Vector2(0.75f, 0.2f));

        return orbit.Object.Add(new DriftCamera
        {
            Focus = RaftPlace + new Vector3(0f, 1.1f, 0f),
            Yaw = 20f,
            Pitch = 9f,
            Distance = 15f,
            LookAside = 0.2f,
            LookAbove = 1.1f,
        });
    }

    /// <summary>Four floor blocks lashed together, the sail on one, a chest and a wall on the others.</summary>
    private static void BuildRaft(GameRuntime runtime)
    {
        var raft = runtime.CreateObject("Raft");
        raft.Transform.Position = RaftPlace;
        raft.Transform.Rotation = EulerAngles.ToQuaternion(new Vector3(0f, -110f, 0f));
        raft.Add(new SeaBob { HalfSize = new Vector2(FloorBlockModel.Size, FloorBlockModel.Size), TiltFollow = 0.5f });

        var half = FloorBlockModel.Size / 2;
        foreach (var (x, z) in new[] { (-half, -half), (half, -half), (-half, half), (half, half) })
        {
            Part(runtime, raft, "Floor block", FloorBlockModel.Build(), new Vector3(x, 0f, z), FloorBlockModel.Materials());
        }
        Part(runtime, raft, "Sail", SailModel.Build(), new Vector3(-half, 0f, -half + 0.2f), new Material("Sail", Colour.White));
        Part(runtime, raft, "Chest", ModelRegistry.Build("Chest"), new Vector3(half + 0.2f, 0f, half - 0.3f), new Material("Chest", Colour.White));
        Part(runtime, raft, "Wall", RaftBlockModels.Wall(), new Vector3(half, 0f, half), new Material("Wall", Colour.White));
    }

    private static void Part(GameRuntime runtime, SceneObject raft, string name, Mesh mesh, Vector3 place, params Material[] materials)
    {
        var part = runtime.CreateObject(name, raft.Transform);
        part.Transform.LocalPosition = place;
        part.Add<MeshDrawer>().Set(mesh, materials);
    }

    private static void Drifting(GameRuntime runtime, string name, Mesh mesh, Vector3 place, Vector3 turn, Vector2 halfSize)
    {
        var thing = runtime.CreateObject(name);
        thing.Transform.Position = place;
        thing.Transform.Rotation = EulerAngles.ToQuaternion(turn);
        thing.Add<MeshDrawer>().Set(mesh, new Material(name, Colour.White));
        thing.Add(new SeaBob { HalfSize = halfSize, TiltFollow = 0.8f });
    }
}
