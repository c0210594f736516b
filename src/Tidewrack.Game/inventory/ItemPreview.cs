using System.Text.Json.Serialization;
using Tidewrack.Engine.Drawing;
using Tidewrack.Game.Content.Models;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// One record of the item catalogue: what an item is, what it gives while worn or when eaten, its recipe and its
/// flags. Authored in the catalogue's data file and never changed in play; <see cref="itemId"/> is the record's
/// position in the list and the icons are pictures of the item's model, neither stored in the data.
/// </summary>
public sealed record ItemPreview
{
    /// <summary>The record's position in the catalogue; saved inventories store it, so released positions never move.</summary>
    [JsonIgnore]
    public int itemId { get; init; }

    public required int slot { get; init; }

    /// <summary>Size of a new stack when the item is added from its record.</summary>
    public required int itemCount { get; init; }

    public required float itemDeterioration { get; init; }

    /// <summary>The item's id in play and the text key of its display name.</summary>
    public required string itemName { get; init; }

    /// <summary>A picture of the item's model.</summary>
    [JsonIgnore]
    public Sprite itemIcon => ItemIcons.Icon(itemName, woman: false);

    /// <summary>The woman hero's picture when <see cref="needWomanTexture"/> is set; otherwise the same as <see cref="itemIcon"/>.</summary>
    [JsonIgnore]
    public Sprite itemIconWoman => ItemIcons.Icon(itemName, woman: needWomanTexture);

    /// <summary>The player level the crafting list marks the item with.</summary>
    public required int itemLevel { get; init; }

    /// <summary>The crafting tab.</summary>
    public required ItemClass itemClass { get; init; }

    public required bool needWomanTexture { get; init; }

    /// <summary>The item wears (tools and equipment): never stacks, count 1, wear 100 to 0.</summary>
    public required bool isDeterioration { get; init; }

    /// <summary><see cref="SlotType.Normal"/>, or the equipment slot the item goes into.</summary>
    public required SlotType itemType { get; init; }

    public required CharacterType characterType { get; init; }

    /// <summary>Percent while worn.</summary>
    public required float regenerationBonus { get; init; }

    /// <summary>Percent while worn.</summary>
    public required float defenceBonus { get; init; }

    /// <summary>Equipment: percent while worn. Food: the share of the thirst value one item restores (0.3 is 30 %).</summary>
    public required float thirstBonus { get; init; }

    /// <summary>Equipment: percent while worn. Food: the share of the hunger value one item restores.</summary>
    public required float hungryBonus { get; init; }

    /// <summary>Crafted from resources and listed in the crafting panel.</summary>
    public required bool isCraft { get; init; }

    /// <summary>Listed in the crafting panel, obtained only through the reward button.</summary>
    public required bool isPaid { get; init; }

    // The recipe; crafting charges half of each count, removing a placed block refunds half of the first five.
    public required int leavesCount { get; init; }

    public required int ropesCount { get; init; }

    public required int scrapCount { get; init; }

    public required int woodCount { get; init; }

    public required int logCount { get; init; }

    public required int skinCount { get; init; }

    /// <summary>Seconds one craft takes.</summary>
    public required float craftingTime { get; init; }

    /// <summary>Text key of the description.</summary>
    public required string itemDescription { get; init; }

    /// <summary>Can be selected for use; shows the Use button.</summary>
    public required bool isUseable { get; init; }

    public required bool isFood { get; init; }

    /// <summary>A raft block: selecting it builds the block of the same name.</summary>
    public required bool isBuildiable { get; init; }

    /// <summary>Can be had for watching a rewarded video.</summary>
    public required bool isRewarded { get; init; }

    public override string ToString() => $"{itemName} (#{itemId})";
}
