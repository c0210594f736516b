namespace Tidewrack.Game.Sea;

/// <summary>The kinds of hand tool the action button knows.</summary>
public enum ToolKind
{
    Hook,
    Axe,
    Spear,
    Torch,
    Crowbar,
    Rod,
    Gun,
}

/// <summary>
/// One tier of a hand tool: the wear a press costs, the character's action animation, and the blow it deals (an axe's
/// damage to a palm, a spear's or the gun's damage within a radius). A hook's wear is its tier's in the hook catalogue.
/// </summary>
public sealed record ToolTier(string Name, ToolKind Kind, float Wear, float Animation, int Damage, float Radius)
{
    /// <summary>Every tier, by item name.</summary>
    public static readonly IReadOnlyList<ToolTier> All =
    [
        new("Hook1", ToolKind.Hook, 0f, 0f, 0, 0f),
        new("Hook2", ToolKind.Hook, 0f, 0f, 0, 0f),
        new("Hook3", ToolKind.Hook, 0f, 0f, 0, 0f),
        new("Hook4", ToolKind.Hook, 0f, 0f, 0, 0f),
        new("Hook5", ToolKind.Hook, 0f, 0f, 0, 0f),
        new("Hook6", ToolKind.Hook, 0f, 0f, 0, 0f),
        new("Axe1", ToolKind.Axe, 0.2f, 1f, 10, 0f),
        new("Axe2", ToolKind.Axe, 0.1f, 1f, 15, 0f),
        new("Axe3", ToolKind.Axe, 0.05f, 1f, 25, 0f),
        new("Spear1", ToolKind.Spear, 0.2f, 4f, 10, 5f),
        new("Spear2", ToolKind.Spear, 0.1f, 4f, 15, 5f),
        new("Spear3", ToolKind.Spear, 0.05f, 4f, 20, 5f),
        new("Spear4", ToolKind.Spear, 0.02f, 4f, 25, 5f),
        new("Torch1", ToolKind.Torch, 20f, 2f, 0, 0f),
        new("Torch2", ToolKind.Torch, 10f, 2f, 0, 0f),
        new("Torch3", ToolKind.Torch, 5f, 2f, 0, 0f),
        new("Crowbar", ToolKind.Crowbar, 2f, 1f, 0, 0f),
        new("Rog", ToolKind.Rod, 0.02f, 6f, 0, 0f),
        new("Gun", ToolKind.Gun, 0.01f, 10f, 50, 25f),
    ];

    private static readonly Dictionary<string, ToolTier> ByName = All.ToDictionary(t => t.Name, StringComparer.Ordinal);

    /// <summary>The tier of an item name, matched exactly; null for a name that is no hand tool.</summary>
    public static ToolTier? Find(string name) => name is not null && ByName.TryGetValue(name, out var tier) ? tier : null;

    /// <summary>The hook models' index (0 to 5) of a hook tier; -1 for every other tool.</summary>
    public int HookIndex => Kind == ToolKind.Hook ? Name[^1] - '1' : -1;
}
