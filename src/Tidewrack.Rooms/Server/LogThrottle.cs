/*
 * Counts lines in windows that open with a written line, not on a timer. The sum of suppressed
 * lines therefore appears only when a later Write finds the window over.
 */
using System.Globalization;

namespace Tidewrack.Rooms.Server;

/// <summary>Lets a few lines of one kind through per interval and sums up the rest, so a flood cannot flood the log.</summary>
internal sealed class LogThrottle
{
    private readonly Action<string> _log;
    private readonly double _interval;
    private readonly int _linesPerInterval;
    /// <summary>
    /// Makes the first Write open a window whatever its clock reads.
    /// </summary>
    private double _windowStart = double.NegativeInfinity;
    private int _written;
    private int _suppressed;

    public LogThrottle(Action<string> log, double intervalSeconds, int linesPerInterval)
    {
        _log = log;
        _interval = intervalSeconds;
        _linesPerInterval = linesPerInterval;
    }

    public void Write(double now, string line)
    {
        // With 3 lines per 10 seconds, 8 lines at 0 log 3; one at 10 first logs "5 more", then
        // itself.
        if (now - _windowStart >= _interval)
        {
            if (_suppressed > 0)
            {
                _log(string.Create(CultureInfo.InvariantCulture, $"({_suppressed} more like this not logged)"));
            }
            _windowStart = now;
            _written = 0;
            _suppressed = 0;
        }
        if (_written < _linesPerInterval)
        {
            _written++;
            _log(line);
        }
        else
        {
            _suppressed++;
        }
    }
}
