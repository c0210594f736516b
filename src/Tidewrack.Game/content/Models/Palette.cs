/*
 * Fixed colours, three float channels each between 0 and 1, shared as static read-only values.
 * Item builders read them while they add shapes to a mesh, so a changed number here shows in each
 * model that uses that colour. Some models also keep private shades of their own, which do not
 * follow a change made here.
 */
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// The colours every model of the game is painted from: sun-bleached wood and rope, weathered metal, warm
/// skin, faded cloth and the greens and sand of the islands. Models mix these rather than inventing their own.
/// </summary>
public static class Palette
{
    public static readonly Colour SkinMan = new(0.80f, 0.58f, 0.42f);
    public static readonly Colour SkinWoman = new(0.90f, 0.69f, 0.55f);
    public static readonly Colour Lips = new(0.70f, 0.38f, 0.34f);
    public static readonly Colour Eye = new(0.12f, 0.10f, 0.09f);
    public static readonly Colour EyeWhite = new(0.95f, 0.94f, 0.90f);
    public static readonly Colour HairDark = new(0.22f, 0.15f, 0.10f);
    public static readonly Colour HairAuburn = new(0.50f, 0.24f, 0.13f);

    public static readonly Colour Khaki = new(0.56f, 0.50f, 0.36f);
    /// <summary>
    /// Each channel is about 0.78 of Khaki's (0.56 becomes 0.44), which darkens the cloth and keeps
    /// its hue; change the two together.
    /// </summary>
    public static readonly Colour KhakiDark = new(0.44f, 0.39f, 0.28f);
    public static readonly Colour Coral = new(0.88f, 0.42f, 0.36f);
    public static readonly Colour Denim = new(0.28f, 0.40f, 0.56f);
    public static readonly Colour DenimDark = new(0.21f, 0.31f, 0.44f);
    public static readonly Colour Linen = new(0.90f, 0.86f, 0.76f);
    public static readonly Colour Leather = new(0.45f, 0.29f, 0.17f);
    public static readonly Colour Straw = new(0.88f, 0.76f, 0.46f);
    public static readonly Colour Teal = new(0.20f, 0.55f, 0.56f);

    public static readonly Colour Wood = new(0.70f, 0.50f, 0.30f);
    public static readonly Colour WoodDark = new(0.48f, 0.32f, 0.19f);
    public static readonly Colour WoodPale = new(0.83f, 0.68f, 0.48f);
    /// <summary>
    /// RaftBlockModels holds its own Rope with these same numbers, so a change here leaves the
    /// floor's lashings as they were.
    /// </summary>
    public static readonly Colour Rope = new(0.80f, 0.70f, 0.50f);
    public static readonly Colour Stone = new(0.55f, 0.54f, 0.52f);
    public static readonly Colour Iron = new(0.46f, 0.48f, 0.50f);
    public static readonly Colour Steel = new(0.72f, 0.75f, 0.78f);
    public static readonly Colour Rust = new(0.58f, 0.32f, 0.20f);
    public static readonly Colour Gold = new(0.90f, 0.72f, 0.30f);
    public static readonly Colour Plastic = new(0.20f, 0.62f, 0.80f);
    public static readonly Colour Red = new(0.80f, 0.20f, 0.16f);
    public static readonly Colour Dark = new(0.16f, 0.16f, 0.18f);
    public static readonly Colour White = new(0.95f, 0.95f, 0.93f);
    public static readonly Colour Flame = new(1.00f, 0.70f, 0.25f);
    /// <summary>
    /// Red stays full as in Flame while green and blue rise (0.70 to 0.92, 0.25 to 0.55), so the
    /// core looks paler and hotter.
    /// </summary>
    public static readonly Colour FlameCore = new(1.00f, 0.92f, 0.55f);

    public static readonly Colour Sand = new(0.93f, 0.85f, 0.64f);
    /// <summary>
    /// Blue falls furthest against Sand (0.64 to 0.50, about 0.78 of it, where red keeps 0.84), so
    /// wet sand is warmer as well as darker.
    /// </summary>
    public static readonly Colour SandWet = new(0.78f, 0.69f, 0.50f);
    public static readonly Colour Bark = new(0.55f, 0.42f, 0.28f);
    public static readonly Colour BarkDark = new(0.42f, 0.31f, 0.20f);
    public static readonly Colour Leaf = new(0.30f, 0.56f, 0.24f);
    public static readonly Colour LeafDark = new(0.20f, 0.42f, 0.18f);
    public static readonly Colour Coconut = new(0.42f, 0.30f, 0.16f);
    public static readonly Colour Canvas = new(0.85f, 0.80f, 0.66f);
}
