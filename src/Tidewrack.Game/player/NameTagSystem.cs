using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Game.Scene;

namespace Tidewrack.Game.Player;

/// <summary>Draws every running <see cref="NameTag"/> of a runtime once the cameras have moved for the frame.</summary>
public sealed class NameTagSystem : IRuntimeSystem
{
    private readonly List<NameTag> _tags = [];
    private readonly GameRuntime _runtime;

    private NameTagSystem(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    public int Order => 50;

    public static NameTagSystem Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrAddSystem(() => new NameTagSystem(runtime));
    }

    public IReadOnlyList<NameTag> Tags => _tags;

    /// <summary>
    /// Names are left out while a panel blurs the world: sharp over the blurred view they would read as the HUD's,
    /// and float over the panel's own words.
    /// </summary>
    public bool Hidden { get; set; }

    internal void Add(NameTag tag)
    {
        if (!_tags.Contains(tag))
        {
            _tags.Add(tag);
        }
    }

    internal void Remove(NameTag tag) => _tags.Remove(tag);

    public void LateFrame()
    {
        if (Hidden || _tags.Count == 0 || MainCamera.Find(_runtime) is not { } camera)
        {
            return;
        }

        var screen = _runtime.Screen;
        var list = _runtime.Drawing.Ui;
        foreach (var tag in _tags)
        {
            if (string.IsNullOrEmpty(tag.text))
            {
                continue;
            }

            var at = camera.WorldToScreen(tag.Transform.Position, screen);
            if (at.Z <= camera.NearClip || at.Z > tag.range)
            {
                continue;
            }

            var px = Math.Clamp(tag.size * tag.referenceDistance / at.Z, tag.smallest, tag.largest);
            var extent = _runtime.TextMeasurer.Measure(tag.text, px, true);
            var corner = new Vector2(at.X - (extent.X / 2f), at.Y - extent.Y);
            var fade = Math.Clamp((tag.range - at.Z) / (tag.range * 0.25f), 0f, 1f);
            list.Text(corner + new Vector2(1.5f, 1.5f), tag.text, px, new Colour(0f, 0f, 0f, 0.55f * fade), bold: true);
            list.Text(corner, tag.text, px, tag.colour.WithAlpha(tag.colour.A * fade), bold: true);
        }
    }
}
