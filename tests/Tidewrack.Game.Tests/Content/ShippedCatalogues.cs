using Tidewrack.Game.Building;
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
    public static readonly string[] ReleasedBlocks = ["Floor", "Wall", "Chest"];

    public static readonly string[] ReleasedDebris = ["Barrel", "Log", "Leaves"];

    public static IReadOnlyList<LintedCatalogue> All => [Blocks, Debris];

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
                Templates = [.. records.Select(b => (b.Name, GameManager.BlockTemplatePrefix + b.Name))],
                NetworkTemplates = [.. records.Select(b => (b.Name, GameManager.BlockTemplatePrefix + b.Name))],
            };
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
}
