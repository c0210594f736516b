namespace Tidewrack.Game.Player;

/// <summary>The survival values' health, as the character's controller and its state stream reach it.</summary>
public interface IPlayerHealth
{
    float Health { get; set; }
}
