namespace Tidewrack.Game.World;

/// <summary>A world record read from the database: its JSON, or none when nothing is stored for the account.</summary>
public sealed record WorldSnapshot(string? Json);
