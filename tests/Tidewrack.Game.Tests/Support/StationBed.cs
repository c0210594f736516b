using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;
using Tidewrack.Game.World;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Tests.Support;

/// <summary>
/// Working blocks in a room with nothing else around them (no sea, no character), so hours of a palm's growth pass
/// in a few thousand frames: a master who places the blocks as the world would (values restored before the block's
/// first frame), and guests who join before or after.
/// </summary>
public sealed class StationBed : IDisposable
{
    public const string Scene = "stations";
    public const string RoomName = "Station Test";

    public StationBed()
    {
        Master = Bed.AddPeer("Mira", Register);
        Bed.Connect(Master);
        Master.Act(() => Master.Session.CreateRoom(new RoomOptions(RoomName, 5, BedPeer.Properties(("name", RoomName), ("map", Master.Uid)), ["name", "map"])));
        Assert.True(Bed.StepUntil(() => Master.Session.InRoom));
        Master.Act(() => Master.Session.LoadLevel(Scene));
        Bed.Step(0.1);
    }

    public RoomBed Bed { get; } = RoomBed.ForGame();

    public BedPeer Master { get; }

    public List<BedPeer> Guests { get; } = [];

    public IEnumerable<BedPeer> Peers => [Master, .. Guests];

    public void Dispose() => Bed.Dispose();

    /// <summary>Another peer joins the room now and has taken in what it was sent.</summary>
    public BedPeer Join(string name)
    {
        var guest = Bed.AddPeer(name, Register);
        Bed.Connect(guest);
        guest.Act(() =>
        {
            guest.Session.AutomaticallySyncScene = true;
            guest.Session.JoinRoom(RoomName);
        });
        Assert.True(Bed.StepUntil(() => guest.Session.InRoom && guest.Runtime.Scenes.Current == Scene && !guest.Runtime.Scenes.IsLoading), $"{name} did not join");
        Guests.Add(guest);
        Bed.Step(0.2);
        return guest;
    }

    /// <summary>The master places a block with these saved values, as the world restores one.</summary>
    public SceneObject Place(string block, Vector3 at, bool someBool = false, float someFloat = 0f, int someInt = 0, string? someStr = null)
    {
        SceneObject obj = null!;
        Master.Act(() =>
        {
            obj = Master.Session.Instantiate(GameManager.BlockTemplatePrefix + block, at, Quaternion.Identity)!;
            var values = obj.Get<CraftedItem>()!;
            values.SomeBoolValue = someBool;
            values.SomeFloatValue = someFloat;
            values.SomeIntValue = someInt;
            values.SomeStringValue = someStr;
        });
        return obj;
    }

    /// <summary>The master makes a networked thing of a template (an island palm).</summary>
    public SceneObject Spawn(string template, Vector3 at)
    {
        SceneObject obj = null!;
        Master.Act(() => obj = Master.Session.Instantiate(template, at, Quaternion.Identity)!);
        return obj;
    }

    /// <summary>The peer's copy of a block the master placed.</summary>
    public static SceneObject CopyOn(BedPeer peer, SceneObject block) => peer.Session.Find(block.Get<NetworkIdentity>()!.ViewId)!.Object;

    public static T On<T>(BedPeer peer, SceneObject block)
        where T : class => CopyOn(peer, block).Get<T>()!;

    /// <summary>Runs an action on the peer that owns the component's runtime.</summary>
    public void Act(Component on, Action action)
    {
        ArgumentNullException.ThrowIfNull(on);
        Peers.Single(p => p.Runtime == on.Runtime).Act(action);
    }

    /// <summary>A small body standing in the block's interaction volume that counts how often it enters it, timed by the bed's clock.</summary>
    public VolumeVisitor Visit(SceneObject block)
    {
        var visitor = Visitor(block);
        visitor.now = () => Bed.Clock.Seconds;
        return visitor;
    }

    /// <summary>The same, timed by the block's own runtime.</summary>
    public static VolumeVisitor Visitor(SceneObject block)
    {
        var volume = block.Transform.Children.Select(c => c.Object).Single(o => o.Layer == GameLayers.Interaction);
        var visitor = block.Runtime.CreateObject("Visitor");
        visitor.Layer = GameLayers.Players;
        visitor.Transform.Position = volume.Get<ColliderShape>()!.Bounds.Centre;
        visitor.Add(new ColliderSphere { Radius = 0.2f, IsTrigger = true });
        visitor.Add(new Body { IsKinematic = true, UseGravity = false });
        return visitor.Add(new VolumeVisitor { volume = volume });
    }

    private static void Register(GameRuntime runtime)
    {
        runtime.Scenes.Register(Scene, _ => { });
        WorldTemplates.Register(runtime);
    }

    /// <summary>Counts a volume's entries: each one is a fresh offer of the block's action.</summary>
    public sealed class VolumeVisitor : Component
    {
        public SceneObject? volume;

        public Func<double>? now;

        public List<double> Entries { get; } = [];

        /// <summary>The entries at which the block's station was ready: each a take offered to whoever stands there.</summary>
        public List<double> ReadyEntries { get; } = [];

        protected override void TriggerEnter(ColliderShape other)
        {
            if (other.Object == volume)
            {
                var at = now?.Invoke() ?? Runtime.Clock.Time;
                Entries.Add(at);
                if (volume.GetInParents<IWorkStation>() is { ImWorking: true, WorkProgress: >= 1f })
                {
                    ReadyEntries.Add(at);
                }
            }
        }
    }
}
