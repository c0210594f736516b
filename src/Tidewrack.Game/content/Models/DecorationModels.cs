using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// The odds and ends that lie about on the decorations, each shown or not at random (the same for everybody): on the
/// crates a lantern, a coil of rope, a bottle and a buoy; on the table a mug, a plate with a fish, a bottle and a shell.
/// Each is built about the point it stands on.
/// </summary>
public static class DecorationModels
{
    private static readonly Colour Clay = new(0.72f, 0.45f, 0.30f);

    public static void Lantern(MeshBuilder b)
    {
        ModelKit.Box(b, new Vector3(0, 0.015f, 0), new Vector3(0.16f, 0.03f, 0.16f), Palette.Iron);
        ModelKit.Box(b, new Vector3(0, 0.225f, 0), new Vector3(0.16f, 0.03f, 0.16f), Palette.Iron);
        foreach (var (x, z) in BuildingModels.Corners(0.07f))
        {
            ModelKit.Rod(b, new Vector3(x, 0.03f, z), new Vector3(x, 0.21f, z), 0.008f, Palette.Iron, 4);
        }

        ModelKit.Rod(b, new Vector3(0, 0.04f, 0), new Vector3(0, 0.2f, 0), 0.05f, new Colour(0.95f, 0.85f, 0.55f), 6);
        ModelKit.Taper(b, new Vector3(0, 0.24f, 0), new Vector3(0, 0.3f, 0), 0.08f, 0.02f, Palette.Iron, 6);
        ModelKit.Rod(b, new Vector3(-0.05f, 0.3f, 0), new Vector3(0.05f, 0.3f, 0), 0.008f, Palette.Iron, 4);
    }

    public static void RopeCoil(MeshBuilder b)
    {
        for (var i = 0; i < 3; i++)
        {
            ModelKit.Disc(b, new Vector3(0, 0.025f + (i * 0.045f), 0), 0.17f - (i * 0.015f), 0.045f, i % 2 == 0 ? Palette.Rope : new Colour(0.72f, 0.62f, 0.44f), 12);
        }

        ModelKit.Disc(b, new Vector3(0, 0.14f, 0), 0.07f, 0.01f, new Colour(0.45f, 0.36f, 0.24f), 10);
        ModelKit.Rod(b, new Vector3(0.15f, 0.1f, 0), new Vector3(0.32f, 0.01f, 0.12f), 0.02f, Palette.Rope, 4);
    }

    public static void Buoy(MeshBuilder b)
    {
        ModelKit.Ball(b, new Vector3(0, 0.16f, 0), new Vector3(0.16f, 0.15f, 0.16f), Palette.Red);
        ModelKit.Rod(b, new Vector3(0, 0.14f, 0), new Vector3(0, 0.19f, 0), 0.165f, Palette.White, 12);
        ModelKit.Rod(b, new Vector3(0, 0.3f, 0), new Vector3(0, 0.36f, 0), 0.02f, Palette.Iron, 4);
    }

    public static void Mug(MeshBuilder b)
    {
        ModelKit.Rod(b, Vector3.Zero, new Vector3(0, 0.12f, 0), 0.055f, Clay, 8);
        ModelKit.Disc(b, new Vector3(0, 0.115f, 0), 0.045f, 0.01f, new Colour(0.35f, 0.2f, 0.1f), 8);
        ModelKit.Box(b, new Vector3(0.07f, 0.06f, 0), new Vector3(0.03f, 0.07f, 0.015f), Clay);
    }

    public static void PlateWithFish(MeshBuilder b)
    {
        ModelKit.Disc(b, new Vector3(0, 0.01f, 0), 0.16f, 0.02f, Palette.White, 12);
        var fish = new MeshBuilder();
        StationModels.FishOnGrill(fish);
        b.Add(fish.Build("Fish"), Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(0, 0.05f, 0));
    }

    public static void Shell(MeshBuilder b)
    {
        for (var i = 0; i < 5; i++)
        {
            var a = (i - 2) * 0.32f;
            ModelKit.Box(b, new Vector3(MathF.Sin(a) * 0.04f, 0.02f, MathF.Cos(a) * 0.04f), new Vector3(0.03f, 0.03f, 0.1f), i % 2 == 0 ? Palette.Coral : new Colour(0.95f, 0.78f, 0.7f), new Vector3(-20f, a * 57.3f, 0));
        }
    }
}
