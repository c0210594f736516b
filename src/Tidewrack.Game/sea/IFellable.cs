namespace Tidewrack.Game.Sea;

/// <summary>A palm the axe can fell: a blow lowers its hit points, and at 0 or less it falls.</summary>
public interface IFellable
{
    int TreeHp { get; set; }
}
