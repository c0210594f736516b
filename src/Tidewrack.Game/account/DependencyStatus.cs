namespace Tidewrack.Game.Account;

/// <summary>The outcome of the dependency check of the hosted services.</summary>
public enum DependencyStatus
{
    Unknown = 0,
    Available = 1,
    UnavailableOther = 2,
    UnavailableUpdateRequired = 3,
}
