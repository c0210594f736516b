namespace Tidewrack.Game.Player;

/// <summary>
/// The shared character settings record: one per runtime, shared by reference between the character, building, the
/// world, the camera and the HUD, so that a write by one is seen by all. The world manager reads the remove mode.
/// </summary>
public sealed class CharacterProperties
{
    /// <summary>The local player is removing blocks: the raft shows its separate blocks to aim at.</summary>
    public bool isRemoving;
}
