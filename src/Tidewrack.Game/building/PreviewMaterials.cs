using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Game.Building;

/// <summary>
/// The two looks of a ghost, loaded by their resource names: see-through green where the block may stand, red where
/// it may not. One pair per runtime, shared by every ghost.
/// </summary>
public sealed class PreviewMaterials
{
    public const string Green = "Materials/PreviewGreen";
    public const string Red = "Materials/PreviewRed";

    private readonly Material _green = Ghost(Green, new Colour(0.45f, 1.0f, 0.5f, 0.6f));
    private readonly Material _red = Ghost(Red, new Colour(1.0f, 0.3f, 0.25f, 0.6f));

    public static PreviewMaterials Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Statics.Get<PreviewMaterials>();
    }

    /// <summary>The material of that resource name; <see cref="KeyNotFoundException"/> for any other name.</summary>
    public Material Load(string name) => name switch
    {
        Green => _green,
        Red => _red,
        _ => throw new KeyNotFoundException($"There is no material \"{name}\"."),
    };

    private static Material Ghost(string name, Colour colour) =>
        new(name, colour) { Shader = ShaderKind.Unlit, Transparent = true, DoubleSided = true };
}
