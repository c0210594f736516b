/*
 * Runs a room with a master and a guest, each with its own sound log, and spawns a barrel at the
 * master's character to compare what the two hear.
 */
using System.Numerics;
using Tidewrack.Game.Content.Sounds;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Tests.Support;
using static Tidewrack.Game.Tests.Player.CharacterBed;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.Sounds;

/// <summary>What the players of a room hear when something drifts into one of them.</summary>
public sealed class PickupSoundTests : IDisposable
{
    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Only_the_player_who_gets_the_barrel_hears_the_pickup_and_only_once()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ada");
        Assert.True(_bed.StepUntil(() => master.Runtime.Objects.FindComponent<PlayerUI>()!.inventory!.IsRestored), "the inventory was not restored");
        // The logs go in only after the inventory is restored, so sounds from joining and loading
        // stay out of the counts.
        var onMaster = HeardSounds.On(master.Runtime);
        var onGuest = HeardSounds.On(guest.Runtime);

        // The barrel appears 0.9 above the master's own character, within its reach but not the
        // guest's.
        master.Act(() => master.Session.Instantiate(DebrisRecord.TemplatePrefix + "Barrel", Own(master).Transform.Position + new Vector3(0f, 0.9f, 0f), System.Numerics.Quaternion.Identity));
        _bed.Step(3);

        Assert.Equal(1, onMaster.Count(SoundNames.Pickup));
        Assert.Equal(0, onGuest.Count(SoundNames.Pickup));
    }
}
