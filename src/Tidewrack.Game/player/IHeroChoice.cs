namespace Tidewrack.Game.Player;

/// <summary>The hero the player chose in the lobby (0 the woman, 1 the man), which the network controller keeps.</summary>
public interface IHeroChoice
{
    int HeroSkin { get; }
}
