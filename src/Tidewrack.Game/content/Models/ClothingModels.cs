namespace Tidewrack.Game.Content.Models;

/// <summary>The clothes a castaway can wear: each a set of pieces on the character's bones.</summary>
public static class ClothingModels
{
    public static IEnumerable<ItemModel> ItemModels(bool woman) => [];
}
