using Tidewrack.Game.Content;

namespace Tidewrack.Game.Platform;

/// <summary>A page the game links to, by name; an empty address means the build has none and its button is hidden.</summary>
public sealed record WebLink(string Name, string Address) : INamedRecord;
