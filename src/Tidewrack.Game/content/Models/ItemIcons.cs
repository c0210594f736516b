using System.Collections.Concurrent;
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// The icon of every item: a picture of its model, taken by the window's small off-screen camera the first time
/// it is shown and kept. An item without a model shows a plain crate, so a slot is never empty.
/// </summary>
public static class ItemIcons
{
    /// <summary>Icon size in pixels.</summary>
    public const int Size = 128;

    private static readonly ConcurrentDictionary<(string Name, bool Woman), Sprite> Icons = new();

    private static readonly Lazy<Sprite> Unknown = new(() =>
        Sprite.FromPicture("Icon: unknown", new MeshPicture(ResourceModels.Crate.Mesh, Size) { Turn = ResourceModels.Crate.Turn }));

    /// <summary>The item's icon; <paramref name="woman"/> asks for the picture of her cut.</summary>
    public static Sprite Icon(string itemName, bool woman)
    {
        ArgumentNullException.ThrowIfNull(itemName);
        woman &= ItemModels.HasWomansCut(itemName);
        return Icons.GetOrAdd((itemName, woman), static key =>
            ItemModels.Find(key.Name, key.Woman) is { } model
                ? Sprite.FromPicture("Icon: " + key.Name + (key.Woman ? " (woman)" : ""), new MeshPicture(model.Mesh, Size) { Turn = model.Turn })
                : Unknown.Value);
    }
}
