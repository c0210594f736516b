using System.Numerics;
using Tidewrack.Engine.Animation;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Content.Animation;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Sea;

namespace Tidewrack.Game.Lobby;

/// <summary>
/// The lobby's stage over the sea: a bobbing deck with the two castaways of the character template standing on it
/// (the woman left, the man right, both facing the camera and breathing, the helm between them), the view rig whose "Blend" moves the
/// camera between them, and the turning ship's wheel.
/// </summary>
public static class LobbyStage
{
    public const float HeroSpacing = 1.1f;

    public sealed record Parts(ModelAnimator View, HeroFraming Framing, ClipPlayer Wheel, CharacterParts Woman, CharacterParts Man);

    public static Parts Build(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var orbit = SeaView.Build(runtime);
        orbit.Enabled = false;
        var framing = orbit.Object.Add(new HeroFraming());

        var deck = runtime.CreateObject("Deck");
        deck.Add(new SeaBob { HalfSize = new Vector2(2.2f, 1.4f), TiltFollow = 0.3f });
        var planks = runtime.CreateObject("Planks", deck.Transform);
        planks.IsStatic = true;
        planks.Add(new MeshDrawer()).Set(RaftBlockModels.Floor(), new Material("Wood", Colour.White));
        planks.Transform.LocalScale = new Vector3(2.2f, 1f, 1.4f);

        var heroes = new CharacterParts[2];
        foreach (var man in new[] { false, true })
        {
            var parts = CharacterModel.Build(runtime, deck.Transform, man);
            parts.Root.Transform.LocalPosition = new Vector3(man ? HeroSpacing : -HeroSpacing, 0.17f, 0f);

            // Both face the camera, a little turned toward each other.
            parts.Root.Transform.LocalEulerAngles = new Vector3(0f, man ? 195f : 165f, 0f);
            parts.Root.Add(new ModelAnimator { Graph = CharacterAnimations.Graph });
            heroes[man ? 1 : 0] = parts;
        }

        var rig = runtime.CreateObject("HeroView");
        runtime.CreateObject(HeroViewAnimation.Eye, rig.Transform);
        runtime.CreateObject(HeroViewAnimation.Focus, rig.Transform);
        var view = rig.Add(new ModelAnimator { Graph = HeroViewAnimation.Graph });
        framing.eye = rig.Transform.Find(HeroViewAnimation.Eye);
        framing.focus = rig.Transform.Find(HeroViewAnimation.Focus);

        // The helm at the back of the deck, between the two.
        var post = runtime.CreateObject("Helm", deck.Transform);
        post.Transform.LocalPosition = new Vector3(0f, 0.17f, 1.05f);
        post.Add(new MeshDrawer()).Set(LobbyModels.HelmPost(), new Material("Wheel", Colour.White));
        var wheel = runtime.CreateObject("Wheel", post.Transform);
        wheel.Transform.LocalPosition = new Vector3(0f, 1.02f, -0.12f);
        wheel.Transform.LocalScale = new Vector3(0.55f);
        var spokes = runtime.CreateObject("Spokes", wheel.Transform);
        spokes.Add(new MeshDrawer()).Set(LobbyModels.Wheel(), new Material("Wheel", Colour.White));
        var player = wheel.Add(new ClipPlayer());
        player.Add(new AnimationClip(LobbyManager.WheelClip, 8f, true, static (pose, t) => pose.Rotate("Spokes", new Vector3(0, 0, -45f * t))));
        return new Parts(view, framing, player, heroes[0], heroes[1]);
    }
}
