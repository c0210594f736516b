namespace Tidewrack.Game.Inventory;

/// <summary>What a craft of a catalogue record charges: each of the six resources' counts divided by the item value, the remainder dropped.</summary>
public static class Recipe
{
    /// <summary>The six resources in the order a craft reads and spends them.</summary>
    public static readonly IReadOnlyList<string> Resources = ["Leaves", "Rope", "Scrap", "Wood", "Log", "Skin"];

    /// <summary>Each resource with its amount (0 for what the record does not ask), in <see cref="Resources"/> order.</summary>
    public static IReadOnlyList<(string Name, int Amount)> Amounts(ItemPreview item, int itemValue)
    {
        ArgumentNullException.ThrowIfNull(item);
        var divisor = Math.Max(1, itemValue);
        int[] counts = [item.leavesCount, item.ropesCount, item.scrapCount, item.woodCount, item.logCount, item.skinCount];
        var amounts = new (string, int)[Resources.Count];
        for (var i = 0; i < amounts.Length; i++)
        {
            amounts[i] = (Resources[i], Math.Max(0, counts[i]) / divisor);
        }

        return amounts;
    }
}
