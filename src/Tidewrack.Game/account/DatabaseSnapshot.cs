namespace Tidewrack.Game.Account;

/// <summary>A value read once from the database: its path and raw JSON, null when nothing is stored there.</summary>
public sealed record DatabaseSnapshot(string Path, string? RawJson)
{
    public bool Exists => RawJson is not null;
}
