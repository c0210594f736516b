/*
 * Feeds DisplayCheck.Problem an invented DISPLAY value and socket lookup, so the answer depends on
 * the row and not on the machine's real display.
 */
using Tidewrack.Engine.Window;

namespace Tidewrack.Engine.Tests.Window;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, false, "not set")]
    [InlineData("", false, "not set")]
    [InlineData(":7", false, "not running")]
    [InlineData(":x", true, "not understood")]
    [InlineData(":7", true, null)]
    [InlineData(":7.0", true, null)]
    [InlineData("unix:7", true, null)]
    [InlineData("sea.example.org:0", false, null)]
    public void A_window_is_tried_only_where_a_display_answers(string? display, bool socket, string? problem)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Just one socket path can exist here, so ":7", ":7.0" and "unix:7" must all lead to X7,
        // while the row with a host name passes without a socket.
        var found = DisplayCheck.Problem(k => k == "DISPLAY" ? display : null, path => socket && path == "/tmp/.X11-unix/X7");
        if (problem is null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.Contains(problem, found, StringComparison.Ordinal);
        }
    }
}
