namespace Tidewrack.Game.Scene;

/// <summary>
/// The four generic values of a placed block (or of another networked thing that keeps its state the same way), in
/// which stations, planters, lights and the chest keep their state. The world record saves them with the block.
/// </summary>
public interface IBlockValues
{
    bool SomeBoolValue { get; set; }

    float SomeFloatValue { get; set; }

    /// <summary>On a placed block the setter also breaks the block when the value passes its health.</summary>
    int SomeIntValue { get; set; }

    string? SomeStringValue { get; set; }
}
