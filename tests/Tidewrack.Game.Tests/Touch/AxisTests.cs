/*
 * Tests that an axis rounds the value it is given, and stores zero while it is disabled.
 */
using Tidewrack.Game.TouchControls;

namespace Tidewrack.Game.Tests.Touch;

public sealed class AxisTests
{
    /// <summary>
    /// 0.0625 lies exactly halfway and goes to the even digit, 0.062.
    /// </summary>
    [Theory]
    [InlineData(0.12345f, true, 0.123f)]
    [InlineData(-0.98765f, true, -0.988f)]
    [InlineData(0.0625f, true, 0.062f)]
    [InlineData(0.0635f, true, 0.064f)]
    [InlineData(0.12345f, false, 0f)]
    public void A_value_is_kept_to_three_decimals_or_zero_while_the_axis_is_off(float value, bool enabled, float stored)
    {
        var axis = new Axis { enabled = enabled };

        axis.SetValue(value);

        Assert.Equal(stored, axis.value);
    }
}
