/*
 * Walks the scene tree under each registered canvas to lay out, draw and hit-test the interface.
 * One recursive Visit serves both painting and target collection, so a graphic drawn later is also
 * hit first. Canvases come in through AddCanvas and are sorted only when the order is next needed.
 * Hit targets and focus order are rebuilt in EarlyFrame and Refresh and stay as they were in
 * between, while the draw list is rebuilt by LateFrame.
 */
using System.Numerics;
using Tidewrack.Engine.Audio;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.UI;

/// <summary>
/// The UI of one runtime: its canvases, the pointer event system and the draw list. Added to the runtime by
/// the first canvas. At the start of each frame (<see cref="EarlyFrame"/>) layouts are arranged and pointer
/// events delivered; after the frame's updates (<see cref="LateFrame"/>) layouts are arranged again and
/// <see cref="DrawList"/> is filled in draw order, for the window to draw over the 3D view.
/// </summary>
public sealed class UiSystem : IRuntimeSystem
{
    private readonly GameRuntime _runtime;
    /// <summary>
    /// In ascending draw order only while _sorted is true; Sort restores that before the list is
    /// walked or handed out.
    /// </summary>
    private readonly List<UiCanvas> _canvases = [];
    /// <summary>
    /// A snapshot from the last CollectTargets in draw order, so the topmost graphic is at the end.
    /// </summary>
    private readonly List<HitTarget> _targets = [];
    private readonly List<IKeyboardFocusTarget> _focusOrder = [];
    private readonly UiPaintContext _paint;
    private bool _sorted = true;
    private long _sequence;

    private UiSystem(GameRuntime runtime)
    {
        _runtime = runtime;
        // Property initializers run before this body, so DrawList already exists here.
        _paint = new UiPaintContext(runtime, DrawList);
        Events = new UiEventSystem(runtime, this);
    }

    /// <summary>Pointer events run before the game's network receive and every other early moment.</summary>
    public int Order => -100;

    /// <summary>What the UI drew in the last frame, in order (later on top).</summary>
    public UiDrawList DrawList { get; } = new();

    public UiEventSystem Events { get; }

    /// <summary>The interface's sounds (none until the game gives them).</summary>
    public UiSounds? Sounds { get; set; }

    /// <summary>The running canvases in draw order.</summary>
    public IReadOnlyList<UiCanvas> Canvases
    {
        get
        {
            // The live list is returned, not a copy, so adding or removing a canvas while
            // enumerating it throws.
            Sort();
            return _canvases;
        }
    }

    internal List<IKeyboardFocusTarget> FocusOrder => _focusOrder;

    /// <summary>Plays one of the interface's sounds, heard on every screen and never muffled with the world.</summary>
    internal void Play(AudioClip? clip)
    {
        if (clip is not null)
        {
            AudioOutput.Of(_runtime).Play(clip);
        }
    }

    /// <summary>The UI system of a runtime, added on first use.</summary>
    public static UiSystem Of(GameRuntime runtime) => runtime.GetOrAddSystem(() => new UiSystem(runtime));

    public void EarlyFrame()
    {
        // The order matters: targets copy rectangles, so layouts must be arranged before
        // collecting, and events are tested against the collected targets.
        Arrange();
        CollectTargets();
        Events.Process();
    }

    public void LateFrame()
    {
        Arrange();
        Paint();
    }

    /// <summary>Arranges and draws now, outside a frame (tests, a screenshot).</summary>
    public void Refresh()
    {
        using var scope = _runtime.Enter();
        LateFrame();
        // Collected after arranging, so HitTest agrees with what was just drawn. No pointer events
        // are delivered here.
        CollectTargets();
    }

    /// <summary>
    /// Searches from the topmost graphic down and returns the first match, or null. The position
    /// must lie in both the rectangle and the clip, so a part cut away by a clip cannot be hit.
    /// </summary>
    internal SceneObject? HitTest(Vector2 position)
    {
        for (var i = _targets.Count - 1; i >= 0; i--)
        {
            var t = _targets[i];
            // Running state and CatchesInput are read again because a handler may have changed
            // them since the targets were collected; the rectangles are still the collected ones.
            if (t.Graphic.IsRunning && t.Graphic.CatchesInput && t.Clip.Contains(position) && t.Rect.Contains(position))
            {
                return t.Graphic.Object;
            }
        }

        return null;
    }

    internal void AddCanvas(UiCanvas canvas)
    {
        // A canvas added twice keeps its first sequence number and place.
        if (_canvases.Contains(canvas))
        {
            return;
        }

        // Among canvases of equal SortOrder the one added last draws on top; removing and adding a
        // canvas again moves it above its equals.
        canvas.EnableSequence = ++_sequence;
        _canvases.Add(canvas);
        _sorted = false;
    }

    /// <summary>
    /// Taking one canvas out leaves the others in order, so _sorted stays as it is.
    /// </summary>
    internal void RemoveCanvas(UiCanvas canvas) => _canvases.Remove(canvas);

    internal void CanvasOrderChanged() => _sorted = false;

    private void Sort()
    {
        if (_sorted)
        {
            return;
        }

        // List.Sort is not stable, so the sequence decides ties. Canvases with (order, sequence)
        // of (0, 3), (5, 1), (0, 2) end up as sequences 2, 3, 1.
        _canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableSequence.CompareTo(b.EnableSequence));
        _sorted = true;
    }

    private void Arrange()
    {
        Sort();
        for (var i = 0; i < _canvases.Count; i++)
        {
            ArrangeTree(_canvases[i].Object, isRoot: true);
        }
    }

    private void ArrangeTree(SceneObject obj, bool isRoot)
    {
        // A nested running canvas is skipped because it is walked as a root itself; isRoot keeps a
        // canvas from skipping its own object.
        if (obj.IsDestroyed || !obj.ActiveInHierarchy || (!isRoot && IsOwnCanvas(obj)))
        {
            return;
        }

        // Children go first, so a parent's layout sees sizes its children have just set, such as
        // the height of a UiText with FitHeight.
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            ArrangeTree(children[i].Object, isRoot: false);
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IUiLayout layout && components[i].IsRunning)
            {
                try
                {
                    layout.Arrange();
                }
                catch (Exception ex)
                {
                    _runtime.Log.Error($"{components[i].GetType().Name} on '{obj.Name}' failed to arrange: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
    }

    private void CollectTargets()
    {
        _targets.Clear();
        _focusOrder.Clear();
        Walk(paint: false);
    }

    private void Paint()
    {
        DrawList.Clear();
        Walk(paint: true);
    }

    private void Walk(bool paint)
    {
        Sort();
        // The whole screen is the outermost clip; each canvas starts opaque and catching input.
        var screen = new RectF(0, 0, _runtime.Screen.Width, _runtime.Screen.Height);
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            Visit(canvas.Object, canvas.RootFrame, 1f, true, screen, paint, isRoot: true);
        }
    }

    private void Visit(SceneObject obj, in UiFrame parent, float alpha, bool catches, RectF clip, bool paint, bool isRoot)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy || (!isRoot && IsOwnCanvas(obj)))
        {
            return;
        }

        // An object without a UiRect hands its parent's frame on to its children.
        var frame = isRoot ? parent : obj.Get<UiRect>()?.Compute(parent) ?? parent;
        var components = obj.Components;
        var clips = false;
        // Groups and clips are read before any graphic, so they count wherever they stand in the
        // component list. Alphas multiply down the tree (0.5 under 0.5 gives 0.25), and input
        // turned off by a group cannot be turned on again below it.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsRunning)
            {
                continue;
            }

            if (c is UiGroup group)
            {
                alpha *= Math.Clamp(group.Alpha, 0f, 1f);
                catches &= group.CatchesInput;
            }
            else if (c is UiClip)
            {
                clips = true;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsRunning)
            {
                continue;
            }

            if (c is UiGraphic graphic)
            {
                if (paint)
                {
                    // Alpha does not affect hit testing: a group faded to 0 still catches input
                    // unless its CatchesInput is off.
                    DrawGraphic(graphic, frame, alpha, clip);
                }
                else if (catches && graphic.CatchesInput)
                {
                    _targets.Add(new HitTarget(graphic, frame.Rect, clip));
                }
            }

            // Gathered even under a group that catches no input, since this list is separate from
            // the pointer targets.
            if (!paint && c is IKeyboardFocusTarget focus)
            {
                _focusOrder.Add(focus);
            }
        }

        if (clips)
        {
            // Done after the object's own graphics, so a UiClip cuts only its descendants.
            // Intersecting keeps a nested clip inside the outer one.
            clip = clip.Intersect(frame.Rect);
            if (paint)
            {
                DrawList.PushClip(clip);
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].Object, frame, alpha, catches, clip, paint, isRoot: false);
        }

        if (clips && paint)
        {
            DrawList.PopClip();
        }
    }

    private void DrawGraphic(UiGraphic graphic, in UiFrame frame, float alpha, RectF clip)
    {
        _paint.Alpha = alpha;
        _paint.Clip = clip;
        // A failing graphic is logged here so that the walk goes on and Visit still reaches its
        // PopClip.
        try
        {
            graphic.Draw(_paint, frame);
        }
        catch (Exception ex)
        {
            _runtime.Log.Error($"{graphic.GetType().Name} on '{graphic.Object.Name}' failed to draw: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>
    /// An object whose canvas is not running is walked as a plain part of the canvas above it.
    /// </summary>
    private static bool IsOwnCanvas(SceneObject obj) => obj.Get<UiCanvas>() is { IsRunning: true };

    private readonly record struct HitTarget(UiGraphic Graphic, RectF Rect, RectF Clip);
}
