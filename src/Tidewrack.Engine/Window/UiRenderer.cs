/*
 * Turns a list of UI commands into textured quads, in list order, so later commands cover earlier
 * ones. Draw flushes whatever was queued, sets the render state, runs each command and then puts
 * culling back. Rectangles and images go through DrawImage, which cuts them into cells for Emit or
 * hands radial fills to DrawRadial; text and blurs go to the shared font library and blur pass.
 * The clip stack and the cell list are reused between calls, so an instance handles one list at a
 * time.
 */
using System.Numerics;
using Raylib_cs;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Engine.Window;

/// <summary>
/// Draws a <see cref="UiDrawList"/> over the 3D view, in order: rectangles, images (nine-slice borders kept at
/// their pixel size; horizontal fill from the left, vertical from the bottom, radial clockwise from the top),
/// text runs, nested clip rectangles and blurs. Rotation is in degrees clockwise about the pivot (a fraction of
/// the rectangle, 0,0 its top left).
/// </summary>
internal sealed class UiRenderer
{
    private readonly FontLibrary _fonts;
    private readonly TextureCache _textures;
    private readonly BlurPass _blur;
    /// <summary>
    /// Each entry is already cut down by the ones below it, so the top alone is the clip in force.
    /// </summary>
    private readonly Stack<RectF> _clips = new();
    /// <summary>
    /// Scratch space for one image: DrawImage clears and refills it, and nothing may hold on to it
    /// afterwards.
    /// </summary>
    private readonly List<(RectF Dest, RectF Uv)> _cells = [];

    public UiRenderer(FontLibrary fonts, TextureCache textures, BlurPass blur)
    {
        _fonts = fonts;
        _textures = textures;
        _blur = blur;
    }

    public void Draw(UiDrawList list, RenderTexture2D target)
    {
        if (list.Commands.Count == 0)
        {
            return;
        }

        // Queued vertices are drawn with whatever state is set at the flush, so earlier drawing
        // must go out before culling and depth testing change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _clips.Clear();
        foreach (var command in list.Commands)
        {
            switch (command.Kind)
            {
                case UiDrawKind.Rect or UiDrawKind.Image:
                    DrawImage(command);
                    break;
                // A text command without text matches no case and draws nothing.
                case UiDrawKind.Text when command.Text is { } text:
                    _fonts.Draw(text, command.Rect.Position, command.FontSize, command.Bold, command.Colour.ToColor());
                    break;
                case UiDrawKind.PushClip:
                    // A clip spanning x 50 to 150 pushed inside one spanning 0 to 100 leaves 50 to
                    // 100, so a child can never draw outside its parent's clip.
                    _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(command.Rect) : command.Rect);
                    ApplyClip();
                    break;
                case UiDrawKind.PopClip:
                    // A pop without a matching push is ignored rather than throwing.
                    if (_clips.Count > 0)
                    {
                        _clips.Pop();
                    }

                    ApplyClip();
                    break;
                case UiDrawKind.Blur:
                    var area = _clips.Count > 0 ? _clips.Peek().Intersect(command.Rect) : command.Rect;
                    // The blur runs without a scissor and gets the clip through the reduced area
                    // instead; ApplyClip then restores the scissor for the commands that follow.
                    if (_clips.Count > 0)
                    {
                        Raylib.EndScissorMode();
                    }

                    // A fill amount of zero or less, as when none was given, becomes 1.
                    _blur.Apply(target, area, command.FillAmount > 0 ? command.FillAmount : 1f);
                    ApplyClip();
                    break;
                default:
                    break;
            }
        }

        // A push left without its pop must not go on clipping the next list or the copy to the
        // window.
        if (_clips.Count > 0)
        {
            Raylib.EndScissorMode();
            _clips.Clear();
        }

        // The last quads have to be drawn while culling is still off. Depth testing stays off on
        // return.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void ApplyClip()
    {
        if (_clips.Count == 0)
        {
            Raylib.EndScissorMode();
            return;
        }

        // The scissor takes whole pixels: the corner is rounded down and the size up, so x 10.4
        // and width 20.2 become 10 and 21. A negative size becomes 0, which hides everything until
        // the clip is popped.
        var r = _clips.Peek();
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
    }

    /// <summary>A sprite, or a plain rectangle (white picture) when the command has none.</summary>
    private void DrawImage(in UiDrawCommand command)
    {
        var texture = command.Sprite is null ? _textures.White : _textures.Get(command.Sprite);
        var rect = command.Rect;
        // Radial fills leave before the nine-slice step, so a sprite's borders have no effect on
        // them and the picture stretches over the whole rectangle.
        if (command.Fill == FillMethod.Radial)
        {
            DrawRadial(texture.Id, command);
            return;
        }

        _cells.Clear();
        var border = command.Sprite?.Border ?? (0f, 0f, 0f, 0f);
        UiGeometry.NineSlice(rect, texture.Width, texture.Height, border, _cells);
        // Only the horizontal and vertical fills below use this; any other image is drawn whole
        // whatever its amount.
        var amount = Math.Clamp(command.FillAmount, 0f, 1f);
        if (command.Fill == FillMethod.Horizontal)
        {
            UiGeometry.Clip(_cells, new RectF(rect.X, rect.Y, rect.Width * amount, rect.Height));
        }
        else if (command.Fill == FillMethod.Vertical)
        {
            // The cut moves the top edge down: with height 100 and amount 0.25 the area starts 75
            // below the top and is 25 high.
            UiGeometry.Clip(_cells, new RectF(rect.X, rect.Y + (rect.Height * (1f - amount)), rect.Width, rect.Height * amount));
        }

        Emit(texture.Id, command, _cells);
    }

    private void DrawRadial(uint textureId, in UiDrawCommand command)
    {
        var rect = command.Rect;
        var outline = UiGeometry.RadialOutline(rect, command.FillAmount);
        // One triangle needs two neighbouring outline points besides the centre.
        if (outline.Count < 2)
        {
            return;
        }

        var c = command.Colour.ToColor();
        var transform = Transform(command);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var centre = rect.Centre;
        // The triangles fan out from the centre, one for each neighbouring pair, so five outline
        // points give four.
        for (var i = 0; i + 1 < outline.Count; i++)
        {
            // A quad with its last corner doubled is a triangle.
            Point(centre, rect, transform);
            Point(outline[i], rect, transform);
            Point(outline[i + 1], rect, transform);
            Point(outline[i + 1], rect, transform);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Texture coordinates come from the position before rotation, so the picture turns with its
    /// shape. An empty width or height gives 0 instead of dividing by zero.
    /// </summary>
    private static void Point(Vector2 p, RectF rect, Matrix3x2 transform)
    {
        var u = rect.Width > 0 ? (p.X - rect.X) / rect.Width : 0f;
        var v = rect.Height > 0 ? (p.Y - rect.Y) / rect.Height : 0f;
        var q = Vector2.Transform(p, transform);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(q.X, q.Y);
    }

    private static Matrix3x2 Transform(in UiDrawCommand command)
    {
        if (command.Rotation == 0f)
        {
            return Matrix3x2.Identity;
        }

        // A rectangle at (100, 50) sized 40 by 20 with pivot (0.5, 0.5) turns about (120, 60).
        var pivot = command.Rect.Position + (command.Pivot * command.Rect.Size);

        // Clockwise on a screen whose y grows downward.
        return Matrix3x2.CreateRotation(command.Rotation * MathF.PI / 180f, pivot);
    }

    private static void Emit(uint textureId, in UiDrawCommand command, List<(RectF Dest, RectF Uv)> cells)
    {
        if (cells.Count == 0)
        {
            return;
        }

        var c = command.Colour.ToColor();
        if (c.A == 0)
        {
            return;
        }

        var transform = Transform(command);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Corners run top left, bottom left, bottom right, top right; position and texture
        // coordinate must keep the same order or the picture twists.
        foreach (var (dest, uv) in cells)
        {
            Corner(dest.X, dest.Y, uv.X, uv.Y, transform);
            Corner(dest.X, dest.Bottom, uv.X, uv.Y + uv.Height, transform);
            Corner(dest.Right, dest.Bottom, uv.X + uv.Width, uv.Y + uv.Height, transform);
            Corner(dest.Right, dest.Y, uv.X + uv.Width, uv.Y, transform);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(float x, float y, float u, float v, Matrix3x2 transform)
    {
        var p = Vector2.Transform(new Vector2(x, y), transform);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
