using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Content.Models;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// Shows an item box as the item it holds: the item's own model, made to fit the box and centred on it; a crate until
/// the box knows its item (a copy learns it from the stream) or for an item without a model.
/// </summary>
public sealed class ItemBoxLook : Component
{
    /// <summary>The largest side the item's model is shown at.</summary>
    public const float Fit = 0.6f;

    public SceneObject? box;
    public Mesh? crate;

    private MeshDrawer? _drawer;
    private string? _shown;

    /// <summary>The tag the look was last made for: the item's model, or the crate for a name without one.</summary>
    public string? Shown => _shown;

    protected override void Wake() => _drawer = Get<MeshDrawer>();

    protected override void Tick()
    {
        var tag = box?.Tag;
        if (_drawer is null || tag is null || tag == _shown)
        {
            return;
        }

        _shown = tag;
        if (ItemModels.Find(tag)?.Mesh is { VertexCount: > 0 } mesh)
        {
            var bounds = mesh.Bounds;
            var largest = MathF.Max(bounds.Size.X, MathF.Max(bounds.Size.Y, bounds.Size.Z));
            var scale = largest > Fit ? Fit / largest : 1f;
            _drawer.Mesh = mesh;
            Transform.LocalScale = new Vector3(scale);
            Transform.LocalPosition = -bounds.Centre * scale;
        }
        else
        {
            _drawer.Mesh = crate;
            Transform.LocalScale = Vector3.One;
            Transform.LocalPosition = Vector3.Zero;
        }
    }
}
