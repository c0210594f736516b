/*
 * Builds the lobby's figures and helm out of plain boxes, each method filling a MeshBuilder of its
 * own and returning one finished mesh. The post and the wheel are separate meshes, and the wheel
 * is centred on its hub, so it can be turned about Z while the post stands still. Placing the
 * wheel on the post is left to the caller.
 */
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Game.Content.Models;

/// <summary>The lobby's stage: the two heroes to choose from (simple low-poly figures) and a ship's wheel.</summary>
public static class LobbyModels
{
    private static readonly Colour Skin = new(0.93f, 0.75f, 0.6f);

    /// <summary>A standing figure about 1.8 m tall, its feet at y = 0.</summary>
    public static Mesh Hero(bool woman)
    {
        var b = new MeshBuilder();
        var shirt = woman ? new Colour(0.86f, 0.42f, 0.36f) : new Colour(0.3f, 0.5f, 0.72f);
        var trousers = woman ? new Colour(0.35f, 0.3f, 0.45f) : new Colour(0.4f, 0.33f, 0.25f);
        var hair = woman ? new Colour(0.45f, 0.25f, 0.12f) : new Colour(0.2f, 0.15f, 0.1f);
        // Torso width and arm position both follow from this, so the arms stay beside the body for
        // either figure: their centres are at 0.27 for the man and 0.23 for the woman.
        var shoulders = woman ? 0.42f : 0.5f;
        foreach (var x in (ReadOnlySpan<float>)[-0.1f, 0.1f])
        {
            b.AddBox(new Vector3(x, 0.42f, 0), new Vector3(0.15f, 0.84f, 0.18f), Quaternion.Identity, 0, trousers);
            // The shoe is level with the back of the leg and reaches further toward +Z, so the
            // figure faces +Z.
            b.AddBox(new Vector3(x, 0.04f, 0.04f), new Vector3(0.16f, 0.08f, 0.26f), Quaternion.Identity, 0, new Colour(0.25f, 0.2f, 0.15f));
        }
        // Spans 0.82 to 1.42 and so overlaps the legs, which end at 0.84, leaving no gap at the
        // waist.
        b.AddBox(new Vector3(0, 1.12f, 0), new Vector3(shoulders - 0.08f, 0.6f, 0.24f), Quaternion.Identity, 0, shirt);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.AddBox(new Vector3(side * ((shoulders / 2) + 0.02f), 1.08f, 0), new Vector3(0.11f, 0.62f, 0.13f), Quaternion.Identity, 0, shirt);
            b.AddBox(new Vector3(side * ((shoulders / 2) + 0.02f), 0.72f, 0), new Vector3(0.1f, 0.12f, 0.11f), Quaternion.Identity, 0, Skin);
        }
        b.AddBox(new Vector3(0, 1.47f, 0), new Vector3(0.1f, 0.1f, 0.1f), Quaternion.Identity, 0, Skin);
        b.AddBox(new Vector3(0, 1.63f, 0), new Vector3(0.24f, 0.26f, 0.24f), Quaternion.Identity, 0, Skin);
        // Its upper side, at 1.8, sets the figure's full height.
        b.AddBox(new Vector3(0, 1.76f, -0.02f), new Vector3(0.26f, 0.08f, 0.27f), Quaternion.Identity, 0, hair);
        if (woman)
        {
            // Hangs behind the head from the underside of the hair cap at 1.72 down to 1.38.
            b.AddBox(new Vector3(0, 1.55f, -0.13f), new Vector3(0.25f, 0.34f, 0.06f), Quaternion.Identity, 0, hair);
        }
        return b.Build(woman ? "Hero woman" : "Hero man");
    }

    /// <summary>The helm's post: a square stand 1 m tall on a foot, the wheel's hub at its top front.</summary>
    public static Mesh HelmPost()
    {
        var b = new MeshBuilder();
        var wood = new Colour(0.45f, 0.3f, 0.17f);
        b.AddBox(new Vector3(0, 0.5f, 0), new Vector3(0.16f, 1f, 0.16f), Quaternion.Identity, 0, wood);
        b.AddBox(new Vector3(0, 0.04f, 0), new Vector3(0.4f, 0.08f, 0.4f), Quaternion.Identity, 0, wood);
        return b.Build("Helm post");
    }

    /// <summary>A ship's wheel of eight spokes in the XY plane, its hub at the origin.</summary>
    public static Mesh Wheel()
    {
        var b = new MeshBuilder();
        var wood = new Colour(0.6f, 0.4f, 0.22f);
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            // The same turn is applied to the box's centre and to the box itself; without the
            // first, the spokes would all lie at one place. Centred at 0.45 and 0.9 long, a spoke
            // runs from the hub outward.
            b.AddBox(Vector3.Transform(new Vector3(0, 0.45f, 0), turn), new Vector3(0.05f, 0.9f, 0.05f), turn, 0, wood);
            // Eight sides at distance 0.5 from the centre would each need about 0.41 to meet, so
            // pieces 0.4 long read as a closed rim.
            b.AddBox(Vector3.Transform(new Vector3(0, 0.5f, 0), turn), new Vector3(0.4f, 0.07f, 0.07f), turn, 0, wood);
        }
        b.AddBox(Vector3.Zero, new Vector3(0.18f, 0.18f, 0.14f), Quaternion.Identity, 0, new Colour(0.4f, 0.27f, 0.15f));
        return b.Build("Wheel");
    }
}
