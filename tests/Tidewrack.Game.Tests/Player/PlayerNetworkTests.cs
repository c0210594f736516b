/*
 * Runs several game peers in one RoomBed and compares a player on its owner's peer with the copy
 * another peer holds. The tests bring in the master first and then, mostly, a guest. They change
 * the owner's player, usually inside Act on its own peer, step the bed so that calls and stream
 * updates cross, and read the result on the other side. Own(peer) gives a peer's own player;
 * CopyOf(viewer, owner) gives the owner's player as the viewer's scene holds it. AssertSame
 * compares the two animators value by value.
 */
using System.Numerics;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Tests.Support;
using Tidewrack.Game.World;
using Tidewrack.Rooms.Protocol;
using static Tidewrack.Game.Tests.Player.CharacterBed;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.Player;

public sealed class PlayerNetworkTests : IDisposable
{
    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Another_peers_copy_runs_no_camera_input_or_pickup_shows_the_owners_name_and_only_follows()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        // The viewing peer comes first and the owner second, so this is Ola's player in the
        // master's scene.
        var copy = CopyOf(master, guest);
        Assert.False(copy.IsMine);
        Assert.False(copy.cameraHandler!.Enabled);
        Assert.False(copy.cameraHandler.Object.ActiveSelf);
        Assert.False(copy.Object.Get<PlayerDebugKeys>()!.Enabled);
        Assert.False(copy.Object.Get<PlayerSetup>()!.trigger!.Enabled);
        Assert.True(BodyOf(copy).IsKinematic);
        Assert.Equal("Ola", copy.Object.Get<PlayerSetup>()!.nickname!.text);

        var own = Own(master);
        Assert.True(own.cameraHandler!.Enabled);
        Assert.Equal("", own.Object.Get<PlayerSetup>()!.nickname!.text);
        Assert.False(own.Object.Get<PlayerSetup>()!.nickname!.Get<NickToFace>()!.Enabled);
        // The layer is checked on the body's root and on a nested bone, because a layer set on the
        // root alone would leave the rest of the model on another layer.
        Assert.Equal(GameLayers.OwnBody, own.womanObject!.Layer);
        Assert.Equal(GameLayers.OwnBody, own.womanObject.FindChild("Stride/Hips/Spine")!.Layer);
        Assert.NotEqual(GameLayers.OwnBody, copy.womanObject!.Layer);

        // Each peer has exactly one main camera: its own player's.
        Assert.Single(master.Runtime.Drawing.Cameras, c => c.Object.CompareTag(MainCamera.Tag));
        // The one tagged camera must also be the one the player's own handler drives; a count of
        // one would not show whose it is.
        Assert.Same(own.cameraHandler.tCamera!.Object, MainCamera.Find(master.Runtime)!.Object);
    }

    [Theory]
    [InlineData(2f, 2f, 0f)]
    [InlineData(2f, 2f, 90f)]
    [InlineData(0f, 4f, 180f)] // at the raft's edge, half over the sea
    public void A_sleeper_lies_still_in_the_hammock_turned_with_it_on_the_owners_peer_and_the_others(float x, float z, float yaw)
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        master.Act(() => WorldOf(master)!.CallRpcInstantiate("Hammock", new Vector3(x, 0f, z), new Vector3(0f, yaw, 0f)));
        _bed.Step(0.2);
        var hammock = Blocks(master, "Hammock").Single();
        var me = Own(master);
        StandOnDeck(_bed, master, me);
        master.Act(() =>
        {
            // Bed and flag are set within one Act on the owner; the guest gets no direct call and
            // must learn of both through the room.
            me.tBed = hammock.Object;
            me.InBed = true;
        });
        _bed.Step(2);

        var copy = CopyOf(guest, master);
        // Both bodies are measured against the master's hammock. That works for the guest's copy
        // too, since the two scenes share the same world coordinates.
        foreach (var (sleeper, where) in new[] { (me, "owner"), (copy, "copy") })
        {
            var off = sleeper.Transform.Position - hammock.Transform.Position;
            Assert.True(new Vector2(off.X, off.Z).Length() < 0.1f && MathF.Abs(off.Y - HammockModel.SleeperHeight) < 0.05f, $"{where} lies at {sleeper.Transform.Position}, the hammock is at {hammock.Transform.Position}");

            // On the canvas, not under it: the middle of the lying body is above the canvas's lowest point.
            var hips = (sleeper.currentID == 1 ? sleeper.manObject : sleeper.womanObject)!.FindChild("Stride/Hips")!;
            // Taking the hips into the hammock's own space makes the height independent of where
            // the hammock stands and how it is turned.
            var lift = hammock.Transform.InverseTransformPoint(hips.Transform.Position).Y;
            Assert.True(lift > HammockModel.Sag(0f) + 0.06f, $"{where}'s hips are {lift:0.00} m over the hammock's floor");
            // A quaternion and its negative are the same turn, hence the absolute value. The dot
            // product is the cosine of half the angle between them, so 0.999 allows about 5
            // degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(hammock.Transform.Rotation, sleeper.Transform.Rotation)) > 0.999f, $"{where} is turned {sleeper.Transform.EulerAngles}");
            Assert.True(Animator(sleeper).GetBool("sleep"), where);
        }

        Assert.True(BodyOf(me).IsKinematic);
    }

    [Fact]
    public void A_late_joiner_replays_the_tool_bed_and_cloth_calls_in_order_and_ends_in_the_current_state()
    {
        var master = Master(_bed, storedWorld: null);
        var me = Own(master);
        master.Act(() => WorldOf(master)!.CallRpcInstantiate("Hammock", new Vector3(2f, 0f, 2f), Vector3.Zero));
        _bed.Step(0.2);
        var hammock = Blocks(master, "Hammock").Single();
        var clothes = me.Object.Get<CharacterClothes>()!;

        // The order matters because later calls undo earlier ones: Hook2 replaces Axe2, and the
        // Shirt is put on and then taken off. Replayed in another order, the axe or the shirt
        // could be left showing.
        master.Act(() =>
        {
            me.ChangeTool("Axe2", true);
            clothes.Setup("Hat", SlotType.Head, CharacterType.Woman, true);
            clothes.Setup("Shirt", SlotType.Body, CharacterType.Woman, true);
            clothes.Setup("Shirt", SlotType.Body, CharacterType.Woman, false);
            clothes.Setup("Pants", SlotType.Legs, CharacterType.Woman, true);
            me.ChangeTool("Hook2", true);
            me.tBed = hammock.Object;
            me.InBed = true;
        });
        _bed.Step(1.5);

        // The guest joins only after every call has been made and settled, so it has to build the
        // sleeper's state from what the room hands to a newcomer.
        var guest = Guest(_bed, "Ola");
        _bed.Step(1.5);
        var copy = CopyOf(guest, master);
        var copyClothes = copy.Object.Get<CharacterClothes>()!;
        Assert.True(copy.hook2_W!.ActiveSelf);
        Assert.False(copy.axe2_W!.ActiveSelf);
        Assert.True(copy.inBed);
        Assert.True(Animator(copy).GetBool("sleep"));
        // The height is set to zero on both sides, so only the horizontal distance to the hammock
        // counts.
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 2f), new Vector3(copy.Transform.Position.X, 0f, copy.Transform.Position.Z)) < 0.2f);
        Assert.True(Named(copyClothes.womanClothes, "Hat").ActiveSelf);
        // Worn clothes hide the default part beneath them, and taking them off brings it back: the
        // hat hides the hair, the pants hide the shorts, and the removed shirt leaves the default
        // top visible.
        Assert.False(copyClothes.womanDefaultHair!.ActiveSelf);
        Assert.False(Named(copyClothes.womanClothes, "Shirt").ActiveSelf);
        Assert.True(copyClothes.womanDefaultLif!.ActiveSelf);
        Assert.True(Named(copyClothes.womanClothes, "Pants").ActiveSelf);
        Assert.False(copyClothes.womanDefaultShort!.ActiveSelf);
    }

    [Fact]
    public void A_copy_moves_as_the_owner_after_one_stream_update_dances_included()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        var me = Own(master);
        StandOnDeck(_bed, master, me);
        me.cameraHandler!.Enabled = false;
        var copy = CopyOf(guest, master);
        var a = Animator(me);

        Stick(master, -0.4f, 0.7f);
        master.Act(() => me.AnimatorPlay(5f, true));
        a.SetBool("water", true);
        a.SetBool("climb", true);
        a.SetBool("fly", true);
        a.SetFloat("look", 0.3f);
        a.SetFloat("turn", -0.2f);
        _bed.Step(0.25);
        AssertSame(Animator(me), Animator(copy));
        // Fixed numbers are checked as well, because two animators that both stayed at their
        // defaults would also pass AssertSame. The stick's second argument arrives as "vertical".
        Assert.Equal((0.7f, 5f), (Animator(copy).GetFloat("vertical"), Animator(copy).GetFloat("work")));

        Stick(master, 0f, 0f);
        a.SetBool("water", false);
        a.SetBool("climb", false);
        a.SetBool("fly", false);
        // The work pose is ended before the dance starts, since both show in the same "work"
        // value.
        master.Act(() => me.AnimatorPlay(5f, false));
        master.Act(() => me.DancePlay(15));
        master.Act(() => me.DancePlay(15));
        _bed.Step(0.25);
        AssertSame(Animator(me), Animator(copy));
        // After the two DancePlay(15) calls "work" holds 14, not 15, and 14 is also the code that
        // gives the expected state's name below.
        Assert.Equal(14f, Animator(copy).GetFloat("work"));
        Assert.Equal(Animator(me).CurrentState(), Animator(copy).CurrentState());
        Assert.Equal(CharacterAnimationsName(14), Animator(copy).CurrentState());
    }

    [Fact]
    public void A_copy_whose_stream_carries_another_skin_switches_its_model_at_once_and_keeps_its_own_remove_mode()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        var me = Own(guest);
        guest.Act(() => me.skinID = 1);
        guest.Act(() => me.characterProperties.isRemoving = true);
        _bed.Step(0.3);

        var copy = CopyOf(master, guest);
        Assert.Equal(1, copy.currentID);
        Assert.True(copy.manObject!.ActiveSelf);
        Assert.False(copy.womanObject!.ActiveSelf);
        // The synchroniser has to move to the animator of the model now shown; otherwise incoming
        // values would drive the hidden woman.
        Assert.Same(copy.manObject.Get<Engine.Animation.ModelAnimator>(), copy.animatorSynch!.CurrentAnimator);
        // The guest's remove mode lands in the copy's isRemovingRemote, while the master's own
        // characterProperties stay untouched, so one player's mode does not switch on another's.
        Assert.True(copy.isRemovingRemote);
        Assert.False(Own(master).characterProperties.isRemoving);
    }

    [Fact]
    public void A_stream_of_the_wrong_types_is_refused_by_the_room_service_and_changes_nothing()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        var own = Own(guest);
        // A health other than the full 1 gives a baseline that a reset, or a value taken from the
        // bad stream, would visibly change.
        guest.Act(() => own.Health = 0.6f);
        _bed.Step(0.3);
        var copy = CopyOf(master, guest);
        Assert.Equal(0.6f, copy.Health, 4);

        NetValue[] wrong = [NetValue.From("full"), NetValue.From(1), NetValue.From(true), NetValue.From(9f)];
        // The values go straight to the room client under the player's view id, past the game's
        // own stream writing, and Flush sends them without waiting.
        guest.Client.SendState(own.Identity!.ViewId, wrong);
        guest.Client.Flush();
        _bed.Step(0.3);
        Assert.Equal(0.6f, copy.Health, 4);
        // The skin is still 0, so the 1 among the wrong values was not taken for a skin either.
        Assert.Equal(0, copy.skinID);
    }

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a renamed model part fails here
    /// and not as a misleading visibility check.
    /// </summary>
    private static Engine.Objects.SceneObject Named(List<Engine.Objects.SceneObject> list, string name) => list.Single(o => o.Name == name);

    private static string CharacterAnimationsName(int code) => Tidewrack.Game.Content.Animation.CharacterAnimations.DanceName(code);

    /// <summary>
    /// Flags must match exactly and floats to within 0.00001; the message names the parameter that
    /// differs.
    /// </summary>
    private static void AssertSame(Engine.Animation.ModelAnimator owner, Engine.Animation.ModelAnimator copy)
    {
        foreach (var name in (string[])["water", "sleep", "jump", "climb", "fly"])
        {
            Assert.True(owner.GetBool(name) == copy.GetBool(name), $"\"{name}\" differs");
        }

        foreach (var name in (string[])["look", "turn", "vertical", "horizontal", "work"])
        {
            Assert.True(MathF.Abs(owner.GetFloat(name) - copy.GetFloat(name)) < 1e-5f, $"\"{name}\" is {copy.GetFloat(name)}, not {owner.GetFloat(name)}");
        }
    }
}
