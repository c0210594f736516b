namespace Tidewrack.Engine.Core;

/// <summary>
/// A part of the engine or of a service adapter that takes part in every frame besides the components
/// (drawing, the pointer event system, animation, a network client). Each moment is optional.
/// Order in a frame: <see cref="EarlyFrame"/> (after input was read), component physics and frame ticks,
/// routines, <see cref="AfterTick"/>, late ticks, <see cref="LateFrame"/>, <see cref="Render"/>,
/// end-of-frame routines, destruction and scene loads, <see cref="EndFrame"/>.
/// </summary>
public interface IRuntimeSystem
{
    /// <summary>Lower runs first within each moment.</summary>
    int Order => 0;

    void EarlyFrame()
    {
    }

    void AfterTick()
    {
    }

    void LateFrame()
    {
    }

    void Render()
    {
    }

    void EndFrame()
    {
    }
}
