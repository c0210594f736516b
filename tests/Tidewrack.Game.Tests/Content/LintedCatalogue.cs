namespace Tidewrack.Game.Tests.Content;

/// <summary>
/// What the content lint knows of one catalogue: its record names in file order, the order already released (stored
/// indices count in it, so it only ever grows at the end), and every name its records refer to, each paired with the
/// record that names it.
/// </summary>
public sealed record LintedCatalogue(string Name, IReadOnlyList<string> Entries, IReadOnlyList<string> Released)
{
    /// <summary>Models built in code, by the name a record gives.</summary>
    public IReadOnlyList<(string Entry, string Model)> Models { get; init; } = [];

    /// <summary>Text keys that need a text in each of the six languages.</summary>
    public IReadOnlyList<(string Entry, string Key)> Texts { get; init; } = [];

    /// <summary>Templates the game registers (its world templates).</summary>
    public IReadOnlyList<(string Entry, string Template)> Templates { get; init; } = [];

    /// <summary>Templates peers may create, which the network manifest must list.</summary>
    public IReadOnlyList<(string Entry, string Template)> NetworkTemplates { get; init; } = [];

    public override string ToString() => Name;
}
