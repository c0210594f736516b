using System.Numerics;

namespace Tidewrack.Game.Content.Models;

/// <summary>Resources, bottles and food, each small enough to hold in one hand.</summary>
public static class ResourceModels
{
    /// <summary>A plain crate: what an item without a model of its own shows.</summary>
    public static readonly ItemModel Crate = new("Crate", b =>
    {
        ModelKit.Box(b, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), Palette.Wood);
        ModelKit.Box(b, Vector3.Zero, new Vector3(0.52f, 0.08f, 0.52f), Palette.WoodDark);
    });

    public static IEnumerable<ItemModel> All => [];
}
