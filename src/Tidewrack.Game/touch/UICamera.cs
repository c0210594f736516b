using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.TouchControls;

/// <summary>
/// What draws the controls canvas and turns screen points into the controls' plane. The canvas is drawn over
/// the whole window, so that plane is the window itself with y growing upward (as the axes do); pointer
/// positions, which grow downward, are turned over with <see cref="FromWindow"/> before the controls use them.
/// </summary>
public sealed class UICamera : Component
{
    /// <summary>The controls' camera of the runtime running the current frame, or null when none was created.</summary>
    public static UICamera? getCamera => GameRuntime.Current.Statics.Get<UICameraState>().camera;

    public static Transform? getTransform => getCamera?.Transform;

    /// <summary>The point of the controls' plane under a screen point (y up), at depth 0.</summary>
    public static Vector2 ScreenToWorldPoint(Vector2 screenPosition) => screenPosition;

    /// <summary>A window pixel (y down, as pointers report it) as a screen point with y up.</summary>
    public static Vector2 FromWindow(Vector2 windowPixel) => new(windowPixel.X, GameRuntime.Current.Screen.Height - windowPixel.Y);

    /// <summary>A point of the controls' plane as a window pixel, for placing interface elements.</summary>
    public static Vector2 ToWindow(Vector2 world) => new(world.X, GameRuntime.Current.Screen.Height - world.Y);

    protected override void Wake() => Runtime.Statics.Get<UICameraState>().camera = this;

    protected override void OnDestroyed()
    {
        var state = Runtime.Statics.Get<UICameraState>();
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
}
