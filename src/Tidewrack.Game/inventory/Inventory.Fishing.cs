using Tidewrack.Engine.Objects;
using Tidewrack.Game.Sea;

namespace Tidewrack.Game.Inventory;

/// <summary>The inventory's side of fishing: a caught fish comes here, and the local character's rods get the catch button.</summary>
public sealed partial class Inventory : IFishCatch
{
    /// <summary>The rod's catch button, authored with the HUD.</summary>
    public SceneObject? catchButton;

    /// <summary>The local character's rods (one per body) take the catch button and this inventory.</summary>
    private void AttachRods(SceneObject character)
    {
        foreach (var rod in character.GetAllInChildren<Fishing>(includeInactive: true))
        {
            rod.Attach(catchButton, this);
        }
    }
}
