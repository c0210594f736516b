/*
 * Checks how a LineDrawer resizes its point list and how WorldPoint treats points in world and
 * local space.
 */
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Engine.Tests.Drawing;

public sealed class LineDrawerTests
{
    [Fact]
    public void Setting_a_point_past_the_end_grows_the_line_and_shrinking_drops_points()
    {
        using var rt = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        var line = rt.CreateObject("rope").Add<LineDrawer>();
        line.SetPoint(0, new Vector3(1, 0, 0));
        line.SetPoint(2, new Vector3(3, 0, 0));

        // Index 1 was skipped, so it takes a copy of the last point before the gap, not zero.
        Assert.Equal([new Vector3(1, 0, 0), new Vector3(1, 0, 0), new Vector3(3, 0, 0)], line.Points);
        line.PointCount = 1;
        Assert.Equal([new Vector3(1, 0, 0)], line.Points);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPoint(-1, Vector3.Zero));
    }

    [Fact]
    public void Points_in_local_space_move_with_the_object()
    {
        using var rt = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        var line = rt.CreateObject("rope").Add<LineDrawer>();
        line.SetPoints([Vector3.Zero, new Vector3(0, 0, 2)]);
        line.Transform.Position = new Vector3(5, 0, 0);
        line.Transform.EulerAngles = new Vector3(0, 90, 0);

        // World space is the default, so moving and turning the object leaves the point alone.
        Assert.Equal(new Vector3(0, 0, 2), line.WorldPoint(1));
        line.WorldSpace = false;
        var p = line.WorldPoint(1);
        // The 90 degree yaw turns (0, 0, 2) into (2, 0, 0), and the position adds 5, giving 7.
        Assert.Equal(7f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);
    }
}
