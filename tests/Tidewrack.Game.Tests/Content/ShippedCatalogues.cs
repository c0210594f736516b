using Tidewrack.Game.Building;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Sea;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Content;

/// <summary>
/// Every catalogue the game carries, as the content lint sees it. A new catalogue joins with one entry in
/// <see cref="All"/>; its own value checks go next to it in <see cref="ContentLintTests"/>.
/// </summary>
public static class ShippedCatalogues
{
    /// <summary>The building catalogue as released: names are stored in world records, so none is renamed or dropped.</summary>
    public static readonly string[] ReleasedBlocks = ["Floor", "Wall", "Chest", "Hammock"];

    public static readonly string[] ReleasedDebris = ["Barrel", "Log", "Leaves", "Wood", "Scrap", "Rope", "Bob", "Seed", "Palm", "ItemBox"];

    /// <summary>
    /// The released order: saved inventories store these positions, so a record may be added at the end but never
    /// moved, renamed or taken out.
    /// </summary>
    public static readonly string[] ReleasedItems =
    [
        "Leaves", "Wood", "Scrap", "Log", "Rope", "Skin", "Seed", "Potato", "Flour", "Bob", "BobSea", "Fish", "Meat",
        "SharkMeat", "Bullets", "Bread", "BobNormal", "FishCooked", "MeatCooked", "PotatoCooked", "SharkCooked",
        "Hook2", "Hook3", "Hook4", "Hook5", "Hook6", "Axe1", "Axe2", "Axe3", "Spear1", "Spear2", "Spear3", "Spear4",
        "Torch1", "Torch2", "Torch3", "Crowbar", "Rog", "Gun", "Floor", "Foundation", "UpperFloor", "Roof", "Wall",
        "WallWindow", "WallDoor", "Column", "Ladder", "Spikes", "Bridge", "Hoist", "HoistArea", "Fence", "Table", "Chair",
        "Flag", "FlowerPot", "Crates", "Hammock", "Chest", "Grill", "Filter", "Stove", "Mill", "Sawmill", "FishTrap",
        "PalmTree", "PotatoTree", "Torch", "WaterWheel", "Catapult", "Trap", "Hat", "Helmet", "SunHat", "CaptainCap",
        "Glasses", "Goggles", "EyePatch", "Shirt", "Vest", "Pants", "Hook1", "SailorShirt", "Coat", "Backpack",
        "Basket", "Cape", "LeafSkirt", "CargoPants", "Boots", "Sandals", "SeaBoots",
    ];

    public static IReadOnlyList<LintedCatalogue> All => [Blocks, Debris, Items];

    public static LintedCatalogue Named(string name) => All.Single(c => c.Name == name);

    private static LintedCatalogue Blocks
    {
        get
        {
            var records = BlockCatalogue.Shipped.Records;
            return new LintedCatalogue("blocks", BlockCatalogue.Shipped.Names, ReleasedBlocks)
            {
                Models = [.. records.Select(b => (b.Name, b.Model))],
                // A block's name is the item it is built from, and so its text key.
                Texts = [.. records.Select(b => (b.Name, b.Name))],
                // Every block has its template and its ghost, and both are networked.
                Templates = [.. records.SelectMany(Templates)],
                NetworkTemplates = [.. records.SelectMany(Templates)],
            };

            static (string, string)[] Templates(BlockRecord b) => [(b.Name, GameManager.BlockTemplatePrefix + b.Name), (b.Name, PreviewTemplates.Prefix + b.Name)];
        }
    }

    private static LintedCatalogue Debris
    {
        get
        {
            var records = DebrisCatalogue.Shipped.Records;
            return new LintedCatalogue("debris", DebrisCatalogue.Shipped.Names, ReleasedDebris)
            {
                Models = [.. records.Select(d => (d.Name, d.Model))],
                Templates = [.. records.Select(d => (d.Name, GameManager.DebrisTemplatePrefix + d.Name))],
                NetworkTemplates = [.. records.Select(d => (d.Name, GameManager.DebrisTemplatePrefix + d.Name))],
            };
        }
    }

    private static LintedCatalogue Items
    {
        get
        {
            var records = ItemCatalogue.Shipped.Items;
            return new LintedCatalogue("items", [.. records.Select(i => i.itemName)], ReleasedItems)
            {
                Texts = [.. records.SelectMany(i => new[] { (i.itemName, i.itemName), (i.itemName, i.itemDescription) })],
            };
        }
    }
}
