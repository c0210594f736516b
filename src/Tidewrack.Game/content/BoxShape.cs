using System.Numerics;

namespace Tidewrack.Game.Content;

/// <summary>An authored box collider: its size and its centre in the object's own space.</summary>
public sealed record BoxShape(Vector3 Size, Vector3 Centre);
