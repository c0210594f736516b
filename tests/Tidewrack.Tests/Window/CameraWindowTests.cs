using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Player;
using Tidewrack.Game.Sea;
using Tidewrack.Game.World;
using Tidewrack.Tests.Support;

namespace Tidewrack.Tests.Window;

public sealed class CameraWindowTests
{
    /// <summary>
    /// The sea, a deck of four floors and the character in the water just off the deck's far edge, looking away from
    /// it and up: the place the camera would take behind it lies over and under the planks.
    /// </summary>
    internal static void SwimmerOffTheEdge(GameRuntime rt, string[] args)
    {
        WorldTemplates.Register(rt);
        SeaScenery.Build(rt);
        foreach (var (x, z) in new[] { (0f, 0f), (2f, 0f), (0f, 2f), (2f, 2f) })
        {
            rt.Spawn("Prefabs/Floor", new Vector3(x, 0f, z), Quaternion.Identity);
        }
        var player = rt.Spawn(CharacterTemplate.Name, new Vector3(1f, SeaScenery.SwimDepth, 3.9f), Quaternion.Identity)!;
        // The camera rig is the character's second child.
        rt.CreateObject("look up").Add(new LookUp(player.Transform.GetChild(1).Object.Get<CameraHandler>()!));
    }

    private sealed class LookUp(CameraHandler rig) : Component
    {
        protected override void LateTick() => rig.titlAngle = -20f;
    }

    [DisplayFact]
    public async Task A_swimmer_off_the_decks_edge_looking_up_is_seen_from_this_side_of_the_deck_not_from_under_it()
    {
        var png = await WindowPicture.TakeAsync<CameraWindowTests>(nameof(SwimmerOffTheEdge), frames: 60);

        // Above water the upper half is open sky; from under the deck it would be the planks' underside through the sea.
        static bool Sky((byte R, byte G, byte B) p) => p.B > 200 && p.B > p.R + 40;
        var sky = png.Count(0, 0, 640, 180, Sky);
        Assert.True(sky > 640 * 180 * 0.4, $"only {sky} pixels of sky in the upper half");
    }
}
