using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Maths;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Lobby;

/// <summary>
/// Places the lobby's camera where the hero view's eye bone stands, looking at its focus bone, and turns and backs it
/// off so the focus shows whole in the part of the screen the menus leave free, at any window size.
/// </summary>
public sealed class HeroFraming : Component
{
    public enum Side
    {
        /// <summary>The element covers the screen from its left edge to the element's right edge.</summary>
        Left,
        Right,
        Top,
        Bottom,
    }

    // Authored.
    /// <summary>Free room kept around the subject, as a share of the screen's height.</summary>
    public float margin = 0.03f;

    /// <summary>How fast the framing follows a menu that opens or closes (per second).</summary>
    public float follow = 5f;

    // Set by the stage's builder.
    public Transform? eye;
    public Transform? focus;
    public List<(UiRect Rect, Side Side)> covers = [];

    private Camera? _camera;
    private Vector4 _frame;
    private bool _framed;

    protected override void Wake() => _camera = Get<Camera>();

    protected override void LateTick() => Frame(Runtime.Clock.FrameTime);

    /// <summary>The part of the screen, in pixels, that the shown menus leave to the view.</summary>
    public RectF FreeArea()
    {
        var screen = Runtime.Screen;
        float left = 0f, top = 0f, right = screen.Width, bottom = screen.Height;
        foreach (var (rect, side) in covers)
        {
            if (rect.IsDestroyed || !rect.Object.ActiveInHierarchy)
            {
                continue;
            }

            var r = rect.ScreenRect;
            switch (side)
            {
                case Side.Left:
                    left = MathF.Max(left, r.Right);
                    break;
                case Side.Right:
                    right = MathF.Min(right, r.Left);
                    break;
                case Side.Top:
                    top = MathF.Max(top, r.Bottom);
                    break;
                default:
                    bottom = MathF.Min(bottom, r.Top);
                    break;
            }
        }

        var m = margin * screen.Height;
        var free = new RectF(left + m, top + m, right - left - (2 * m), bottom - top - (2 * m));

        // A window too small for menus and hero side by side shows the hero behind them rather than not at all.
        return free.Width < screen.Width * 0.06f || free.Height < screen.Height * 0.2f ? new RectF(0, 0, screen.Width, screen.Height) : free;
    }

    private void Frame(float dt)
    {
        if (eye is null || focus is null || _camera is null)
        {
            return;
        }

        var screen = Runtime.Screen;
        var free = FreeArea();
        var target = new Vector4(
            (2f * free.Centre.X / screen.Width) - 1f,
            1f - (2f * free.Centre.Y / screen.Height),
            free.Width / screen.Width,
            free.Height / screen.Height);
        _frame = _framed ? Vector4.Lerp(_frame, target, Math.Clamp(follow * dt, 0f, 1f)) : target;
        _framed = true;

        var tanV = MathF.Tan(_camera.FieldOfView * MathF.PI / 360f);
        var tanH = tanV * _camera.AspectRatio(screen);
        var from = eye.Position;
        var towards = focus.Position - from;
        var distance = towards.Length();
        if (distance < 1e-4f)
        {
            return;
        }

        // Back off along the line of sight until the subject fits the free part.
        var size = focus.LossyScale;
        var needed = MathF.Max(size.Y / (2f * _frame.W * tanV), size.X / (2f * _frame.Z * tanH));
        var direction = towards / distance;
        var place = from - (direction * MathF.Max(0f, needed - distance));

        // Turn so the line of sight passes through the free part's centre instead of the screen's.
        var offCentre = Vector3.Normalize(new Vector3(_frame.X * tanH, _frame.Y * tanV, 1f));
        var rotation = MathUtil.LookRotation(direction, Vector3.UnitY) * Quaternion.Inverse(MathUtil.LookRotation(offCentre, Vector3.UnitY));
        Transform.SetPositionAndRotation(place, Quaternion.Normalize(rotation));
    }
}
