using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Scene;

/// <summary>The four generic values on a networked thing that is not a placed block (a palm on the island): nothing saves them.</summary>
public sealed class ObjectValues : Component, IBlockValues
{
    public bool SomeBoolValue { get; set; }

    public float SomeFloatValue { get; set; }

    public int SomeIntValue { get; set; }

    public string? SomeStringValue { get; set; }
}
