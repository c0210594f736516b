using System.Numerics;
using Tidewrack.Engine.Animation;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Player;
using Tidewrack.Game.Tests.Support;
using Tidewrack.Game.TouchControls;

namespace Tidewrack.Game.Tests.Player;

/// <summary>Reaching the characters of the peers of a <see cref="RoomBed"/> and working their controls.</summary>
internal static class CharacterBed
{
    /// <summary>A place on the deck of the new world's raft.</summary>
    public static readonly Vector3 OnDeck = new(0f, 0.25f, 2f);

    public static PlayerController Own(BedPeer peer)
    {
        SceneObject? local = null;
        peer.Act(() => local = PlayerController.localPlayerIntance);
        return Assert.IsType<PlayerController>(local?.Get<PlayerController>());
    }

    /// <summary>This peer's copy of another peer's character.</summary>
    public static PlayerController CopyOf(BedPeer peer, BedPeer owner)
    {
        var id = Own(owner).Identity!.ViewId;
        var copy = peer.Session.Find(id);
        return Assert.IsType<PlayerController>(copy?.Object.Get<PlayerController>());
    }

    public static ModelAnimator Animator(PlayerController c) => Assert.IsType<ModelAnimator>(c.animator);

    public static Body BodyOf(PlayerController c) => c.Object.Get<Body>()!;

    public static void Stick(BedPeer peer, float x, float y) => Control<Joystick>(peer, "Joystick").SetAxes(x, y);

    public static void Pad(BedPeer peer, float x, float y) => Control<Touchpad>(peer, "Touchpad").SetAxes(x, y);

    public static void Jump(BedPeer peer) => Control<MobileButton>(peer, "Jump").Click();

    public static void Place(BedPeer peer, PlayerController c, Vector3 at) => peer.Act(() => c.ResetPosition(at));

    /// <summary>Puts the character on the deck and waits until it stands there.</summary>
    public static void StandOnDeck(RoomBed bed, BedPeer peer, PlayerController c)
    {
        Place(peer, c, OnDeck);
        Assert.True(bed.StepUntil(() => c.Ground && !c.Swimm && MathF.Abs(BodyOf(c).LinearVelocity.Y) < 0.05f, 3), "the character did not settle on the deck");
    }

    /// <summary>A metre off the raft's near edge, where the character falls in and swims.</summary>
    public static readonly Vector3 OffTheRaft = new(0f, 0.5f, 0f);

    /// <summary>Puts the character in the sea off the raft and waits until it swims.</summary>
    public static void SwimOffTheRaft(RoomBed bed, BedPeer peer, PlayerController c)
    {
        Place(peer, c, OffTheRaft);
        Assert.True(bed.StepUntil(() => c.Swimm, 5), $"still at {c.Transform.Position}");
    }

    private static T Control<T>(BedPeer peer, string name)
        where T : ControllerBase
    {
        T? found = null;
        peer.Act(() => found = MobileInput.allControllers.OfType<T>().FirstOrDefault(c => c.identifier == name));
        return Assert.IsType<T>(found);
    }
}
