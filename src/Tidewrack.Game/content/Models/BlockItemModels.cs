namespace Tidewrack.Game.Content.Models;

/// <summary>The raft blocks as items: the placed block's own model where there is one.</summary>
public static class BlockItemModels
{
    public static IEnumerable<ItemModel> All =>
    [
        new ItemModel("Floor", RaftBlockModels.Floor, new(-40f, 30f, 0f)),
        new ItemModel("Wall", RaftBlockModels.Wall),
        new ItemModel("Chest", RaftBlockModels.Chest),
        new ItemModel("Hammock", HammockModel.Build),
    ];
}
