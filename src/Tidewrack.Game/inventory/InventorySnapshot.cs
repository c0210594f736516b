namespace Tidewrack.Game.Inventory;

/// <summary>What a completed read found at players/&lt;id&gt;/inventory: its text, or null when nothing is stored.</summary>
public sealed record InventorySnapshot(string? Json);
