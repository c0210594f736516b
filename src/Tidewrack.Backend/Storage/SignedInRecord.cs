namespace Tidewrack.Backend.Storage;

/// <summary>A session and the account it belongs to.</summary>
public sealed record SignedInRecord(SessionRecord Session, AccountRecord Account);
