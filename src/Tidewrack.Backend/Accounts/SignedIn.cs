using Tidewrack.Backend.Storage;

namespace Tidewrack.Backend.Accounts;

/// <summary>The account and session behind a request's bearer token.</summary>
public sealed record SignedIn(AccountRecord Account, SessionRecord Session);
