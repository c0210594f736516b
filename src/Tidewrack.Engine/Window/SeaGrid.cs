using System.Numerics;
using Tidewrack.Engine.Geometry;
using EngineMesh = Tidewrack.Engine.Geometry.Mesh;

namespace Tidewrack.Engine.Window;

/// <summary>
/// The sea's drawing grid: one square out to the horizon whose cells are small near the centre (under the camera)
/// and grow toward the edge, so nearby waves have vertices and the far sea costs little.
/// </summary>
internal static class SeaGrid
{
    public const int Divisions = 128;

    /// <summary>Spacing of the grid's centre cells, in metres per unit of extent; the grid is moved in steps of it.</summary>
    public static float CentreSpacing(float extent) => Warp(2f / Divisions, extent);

    public static EngineMesh Build(float extent)
    {
        const int n = Divisions + 1;
        var positions = new Vector3[n * n];
        var normals = new Vector3[n * n];
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var u = ((x / (float)Divisions) * 2f) - 1f;
                var v = ((z / (float)Divisions) * 2f) - 1f;
                positions[(z * n) + x] = new Vector3(Warp(u, extent), 0f, Warp(v, extent));
                normals[(z * n) + x] = Vector3.UnitY;
            }
        }

        return new EngineMesh("Sea grid", positions, MeshShapes.GridIndices(Divisions), normals);
    }

    // Mostly cubic, with a small linear part so the centre cells are not vanishingly small.
    private static float Warp(float u, float extent) => extent * ((0.02f * u) + (0.98f * u * u * u));
}
