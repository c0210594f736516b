namespace Tidewrack.Backend.Storage;

/// <summary>
/// What a refresh did: <see cref="Rotated"/> is the session with its new tokens; <see cref="EndedForReuse"/> is a
/// session that ended because the refresh token it had already swapped came again (a copy of it is about).
/// </summary>
public sealed record SessionRotation(SessionRecord? Rotated, SessionRecord? EndedForReuse);
