namespace Tidewrack.Game.Sea;

/// <summary>What a swing of a tool does in the world, once the action button has checked and worn the tool.</summary>
public interface IToolEffects
{
    /// <summary>An axe's blow on the palm the player stands at.</summary>
    void UseAxe(int dmg);

    /// <summary>A spear's thrust (or a shot) at whatever is within <paramref name="radius"/>.</summary>
    void UseSpear(int dmg, float radius);
}
