namespace Tidewrack.Game.Inventory;

/// <summary>
/// What the inventory's actions ask of building: its two modes, choosing a block, the hammer button's place and turn,
/// and the crowbar's press.
/// </summary>
public interface IBuildMode
{
    bool IsBuilding { get; set; }

    bool IsRemoving { get; set; }

    /// <summary>The player chose the buildable item <paramref name="name"/>: build mode with its block.</summary>
    void SelectBuild(string name);

    /// <summary>The hammer button: places the chosen block where its ghost stands.</summary>
    void BuildingClick();

    /// <summary>Turns the ghost by a quarter.</summary>
    void RotateClick();

    /// <summary>The crowbar's press: removes the block the player looks at.</summary>
    void RemoveClick();

    /// <summary>Blocks this player has laid since the game started.</summary>
    int BlocksPlaced => 0;
}
