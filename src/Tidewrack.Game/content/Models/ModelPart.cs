using System.Numerics;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// A part of a working block that moves, grows or shows only at times: its model (registered as <see cref="Name"/>),
/// built about the point it turns or grows about, and where that point sits in the block's model. A glowing part
/// (a flame) is drawn unlit. In the block's picture it is drawn at <see cref="IconScale"/> (0: left out).
/// </summary>
public sealed record ModelPart(string Name, Vector3 Pivot, Action<MeshBuilder> Build, bool Glows = false, float IconScale = 1f);

/// <summary>A working block's model: the base that stands still and its parts. The whole model is the base with the parts in place.</summary>
public sealed record PartedModel(string Name, Action<MeshBuilder> Base, IReadOnlyList<ModelPart> Parts)
{
    public string BaseName => Name + ".Base";

    public ModelPart Part(string name) =>
        Parts.FirstOrDefault(p => p.Name == Name + "." + name) ?? throw new KeyNotFoundException($"The model \"{Name}\" has no part \"{name}\".");

    /// <summary>The base with every part that shows in the picture, in its place.</summary>
    public void Whole(MeshBuilder b)
    {
        ArgumentNullException.ThrowIfNull(b);
        Base(b);
        foreach (var part in Parts)
        {
            if (part.IconScale <= 0f)
            {
                continue;
            }

            var partBuilder = new MeshBuilder();
            part.Build(partBuilder);
            b.Add(partBuilder.Build(part.Name), Matrix4x4.CreateScale(part.IconScale) * Matrix4x4.CreateTranslation(part.Pivot));
        }
    }
}
