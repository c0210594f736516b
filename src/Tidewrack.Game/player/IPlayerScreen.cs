namespace Tidewrack.Game.Player;

/// <summary>
/// The local player's screen as the survival values see it: it takes the character when that wakes on its owner's
/// peer, and shows or hides the death panel.
/// </summary>
public interface IPlayerScreen
{
    void AttachPlayer(PlayerStats stats);

    void DeathDialog(bool show);
}
