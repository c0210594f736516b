using System.Collections.Frozen;
using System.Numerics;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// The model of every item, found by the item's name: resources and food, hand tools, clothes (the pieces the
/// character wears, laid out as worn) and raft blocks. Clothes that are cut differently for the woman have a
/// second model of her cut.
/// </summary>
public static class ItemModels
{
    /// <summary>A little from above and from the right: how most things read best.</summary>
    public static readonly Vector3 ThreeQuarter = new(-25f, 35f, 0f);

    private static readonly FrozenDictionary<string, ItemModel> Plain = Index(
        ResourceModels.All.Concat(ToolModels.ItemModels).Concat(ClothingModels.ItemModels(woman: false)).Concat(BlockItemModels.All));

    private static readonly FrozenDictionary<string, ItemModel> Hers = Index(ClothingModels.ItemModels(woman: true));

    /// <summary>Every item name with a model.</summary>
    public static IEnumerable<string> Names => Plain.Keys;

    /// <summary>The item's model (hers when <paramref name="woman"/> and she has one of her own), or null.</summary>
    public static ItemModel? Find(string? itemName, bool woman = false)
    {
        if (itemName is null)
        {
            return null;
        }

        if (woman && Hers.TryGetValue(itemName, out var hers))
        {
            return hers;
        }

        return Plain.GetValueOrDefault(itemName);
    }

    /// <summary>True when the woman's cut of the item is a model of its own.</summary>
    public static bool HasWomansCut(string itemName) => Hers.ContainsKey(itemName);

    private static FrozenDictionary<string, ItemModel> Index(IEnumerable<ItemModel> models)
    {
        var byName = new Dictionary<string, ItemModel>(StringComparer.Ordinal);
        foreach (var model in models)
        {
            if (!byName.TryAdd(model.Name, model))
            {
                throw new InvalidOperationException($"Two item models are named '{model.Name}'.");
            }
        }

        return byName.ToFrozenDictionary(StringComparer.Ordinal);
    }
}
