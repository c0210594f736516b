using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.World;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Tests.Support;

/// <summary>Peers whose master has opened a room and loaded the game scene, over a <see cref="RoomBed"/>.</summary>
public static class WorldBed
{
    public const string RoomName = "Raft of Mira";

    public static void Register(GameRuntime runtime)
    {
        runtime.Scenes.Register(GameScene.Name, GameScene.Build);
        runtime.Scenes.Register(GameManager.LobbyScene, r => r.CreateObject("Lobby"));
        WorldTemplates.Register(runtime);
    }

    /// <summary>
    /// The master in the game scene (<paramref name="alsoRegister"/> puts more in its statics first); <paramref name="storedWorld"/> is what its read-ahead found (null: nothing stored);
    /// <paramref name="keepsAside"/> how the store ends a copy of an unreadable record (see <see cref="FakeWorldStore.KeepsAside"/>).
    /// </summary>
    public static BedPeer Master(RoomBed bed, string? storedWorld, string name = "Mira", bool waitForWorld = true, bool readAhead = true, bool? keepsAside = true, Action<GameRuntime>? alsoRegister = null)
    {
        var master = bed.AddPeer(name, r =>
        {
            Register(r);
            alsoRegister?.Invoke(r);
        });
        master.Store.KeepsAside = keepsAside;
        if (readAhead)
        {
            master.Store.Hold(master.Uid, storedWorld);
        }
        else
        {
            master.Store.Answers = false;
            if (storedWorld is not null)
            {
                master.Store.Stored[master.Uid] = storedWorld;
            }
        }
        bed.Connect(master);
        master.Act(() => master.Session.CreateRoom(new RoomOptions(
            RoomName,
            5,
            BedPeer.Properties(("name", RoomName), ("map", master.Uid), ("id", master.Uid)),
            ["name", "map", "password", "id"])));
        Assert.True(bed.StepUntil(() => master.Session.InRoom));
        master.Act(() => master.Session.LoadLevel(GameScene.Name));
        if (waitForWorld)
        {
            Assert.True(bed.StepUntil(() => WorldOf(master)?.WorldReady == true), "the world did not load");
        }
        return master;
    }

    /// <summary>
    /// Another peer that joins the room and follows the master into the game scene. Its rights are the master's grant
    /// (a room starts every player at "CanBuild" true, "CanDestroy" false); <paramref name="claimsInLobby"/> has the
    /// peer give itself every right in the lobby first, as a hostile client would.
    /// </summary>
    public static BedPeer Guest(RoomBed bed, string name, bool canBuild = true, bool canDestroy = false, bool claimsInLobby = false)
    {
        var guest = bed.AddPeer(name, Register);
        bed.Connect(guest);
        guest.Act(() =>
        {
            guest.Session.AutomaticallySyncScene = true;
            guest.Session.SetLocalPlayerProperties(claimsInLobby
                ? BedPeer.Properties(("Skin", 0), ("CanBuild", true), ("CanDestroy", true))
                : BedPeer.Properties(("Skin", 0), ("CanBuild", true), ("CanDestroy", false)));
            guest.Session.JoinRoom(RoomName);
        });
        Assert.True(bed.StepUntil(() => guest.Runtime.Scenes.Current == GameScene.Name && WorldOf(guest) is not null), "the guest did not follow");
        if (!canBuild || canDestroy)
        {
            var master = bed.Peers.OfType<BedPeer>().Single(p => p.Session.IsMasterClient);
            var actor = guest.Session.LocalActor;
            master.Act(() => master.Session.SetPlayerProperties(actor, BedPeer.Properties(("CanBuild", canBuild), ("CanDestroy", canDestroy))));
            Assert.True(bed.StepUntil(() => master.Session.Player(actor)?.Properties["CanDestroy"] == NetValue.From(canDestroy)), "the master's grant did not arrive");
        }
        bed.Step(0.2);
        return guest;
    }

    public static GameManager? WorldOf(BedPeer peer) => peer.Runtime.Objects.FindComponent<GameManager>();

    public static List<NetworkIdentity> Blocks(BedPeer peer, string name) =>
        [.. peer.Session.Views.Values.Where(v => v.TemplateName == GameManager.BlockTemplatePrefix + name && !v.Object.IsDestroyed)];

    public static int CraftedCount(BedPeer peer)
    {
        using (peer.Runtime.Enter())
        {
            return GameManager.craftedItems.Count;
        }
    }

    public static string Entry(string name, Vector3 p, int someInt = 0, string someStr = "") =>
        $$"""{"name":"{{name}}","position":[{{F(p.X)}},{{F(p.Y)}},{{F(p.Z)}}],"rotation":[0.0,0.0,0.0],"someFloat":0.0,"someBool":false,"someInt":{{someInt}},"someStr":"{{someStr}}"}""";

    public static string Record(string name, params string[] entries) => $$"""{"name":"{{name}}","builds":[{{string.Join(",", entries)}}]}""";

    private static string F(float v) => v.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
}
