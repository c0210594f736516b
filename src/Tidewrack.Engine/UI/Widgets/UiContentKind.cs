namespace Tidewrack.Engine.UI;

/// <summary>What an input field accepts as typed.</summary>
public enum UiContentKind
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>Letters, digits and the signs an e-mail address may hold, one at sign, no spaces.</summary>
    Email,

    /// <summary>Any printable character, shown masked.</summary>
    Password,

    /// <summary>Digits with an optional leading minus.</summary>
    Integer,

    /// <summary>Digits, one decimal point and an optional leading minus.</summary>
    Decimal,

    /// <summary>Letters and digits only.</summary>
    Alphanumeric,
}
