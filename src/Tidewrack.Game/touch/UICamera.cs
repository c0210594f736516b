using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.TouchControls;

/// <summary>
/// What draws the controls canvas and turns screen points into the controls' plane. The canvas is drawn over
/// the whole window, so that plane is the window itself with y growing upward (as the axes do); pointer
/// positions, which grow downward, are turned over with <see cref="FromWindow(Vector2, ScreenInfo)"/> before the
/// controls use them.
/// </summary>
public sealed partial class UICamera : Component
{
    /// <summary>The point of the controls' plane under a screen point (y up), at depth 0.</summary>
    public static Vector2 ScreenToWorldPoint(Vector2 screenPosition) => screenPosition;

    /// <summary>A window pixel of <paramref name="screen"/> (y down, as pointers report it) as a screen point with y up.</summary>
    public static Vector2 FromWindow(Vector2 windowPixel, ScreenInfo screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        return new(windowPixel.X, screen.Height - windowPixel.Y);
    }

    /// <summary>A point of the controls' plane as a window pixel of <paramref name="screen"/>, for placing interface elements.</summary>
    public static Vector2 ToWindow(Vector2 world, ScreenInfo screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        return new(world.X, screen.Height - world.Y);
    }

    protected override void Wake() => UICameraState.Of(Runtime).camera = this;

    protected override void OnDestroyed()
    {
        var state = UICameraState.Of(Runtime);
        if (state.camera == this)
        {
            state.camera = null;
        }
    }
}

/// <summary>The controls' camera of one runtime.</summary>
public sealed class UICameraState
{
    public UICamera? camera;

    public static UICameraState Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Statics.Get<UICameraState>();
    }
}
