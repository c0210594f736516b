/*
 * Drives a real GameRuntime without a window for the interface tests. The input helpers change the
 * runtime's input state and then run one frame, so their effect can be read from the system and
 * its draw commands as soon as they return. Input set directly through the Input property needs a
 * Frame call to take effect. Dispose ends the runtime, so a harness serves one test.
 */
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.UI;

namespace Tidewrack.Engine.Tests.UI;

/// <summary>A headless runtime with one canvas, and the mouse and fingers driven through its input state.</summary>
internal sealed class UiHarness : IDisposable
{
    public const double FrameTime = 1.0 / 60.0;

    public UiHarness(int width = 1280, int height = 720)
    {
        Runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        Runtime.Screen.Resize(width, height);
        Canvas = Ui.Canvas(Runtime, "Canvas");
    }

    public GameRuntime Runtime { get; }

    public UiCanvas Canvas { get; }

    public UiSystem System => UiSystem.Of(Runtime);

    public InputState Input => Runtime.Input;

    public IReadOnlyList<UiDrawCommand> Commands => System.DrawList.Commands;

    public void Frame(double seconds = FrameTime) => Runtime.RunFrame(seconds);

    /// <summary>
    /// Passes the time on to be run in steps of FrameTime, where Frame runs a single frame of
    /// whatever length it is given.
    /// </summary>
    public void Wait(double seconds) => Runtime.Step(seconds, FrameTime);

    public void MoveMouse(Vector2 position)
    {
        Input.MoveMouse(position);
        Frame();
    }

    public void Press(Vector2 position)
    {
        // The move and the press share one frame, so there is no hover frame before the press.
        Input.MoveMouse(position);
        Input.SetMouseButton(MouseButton.Left, true);
        Frame();
    }

    public void Release()
    {
        Input.SetMouseButton(MouseButton.Left, false);
        Frame();
    }

    public void Click(Vector2 position)
    {
        Press(position);
        Release();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over a few frames and lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Press(from);
        for (var i = 1; i <= steps; i++)
        {
            // The last step has i equal to steps and lands on the target: from 450 to 300 in five
            // steps gives 420, 390, 360, 330, 300. With steps at zero the pointer is let go where
            // it was pressed.
            MoveMouse(Vector2.Lerp(from, to, i / (float)steps));
        }

        Release();
    }

    public void Type(string text)
    {
        Input.TypeText(text);
        Frame();
    }

    public void Tap(Key key)
    {
        Input.TapKey(key);
        Frame();
    }

    public void Dispose() => Runtime.Dispose();
}
