namespace Tidewrack.Backend.Storage;

/// <summary>What a document write did.</summary>
public enum DocumentWrite
{
    /// <summary>The change left the text as it was: nothing written, no listener told.</summary>
    Unchanged,

    Changed,

    /// <summary>The account the document belongs to is gone (deleted while the write was on its way): nothing written.</summary>
    OwnerGone,
}
