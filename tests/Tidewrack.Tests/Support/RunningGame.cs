/*
 * Starts a process and gathers its standard output and error, line by line, into one log. The
 * reader callbacks append to that log while a test polls it through WaitForAsync, so both sides
 * take the same lock. Dispose ends the process if it is still running.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Tidewrack.Tests.Support;

/// <summary>A game program left running while a test reads its log as it comes; killed when disposed.</summary>
internal sealed class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _log = new();
    /// <summary>
    /// Guards _log, since the output callbacks run on other threads than the test's.
    /// </summary>
    private readonly Lock _gate = new();

    public RunningGame(ProcessStartInfo start)
    {
        ArgumentNullException.ThrowIfNull(start);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        if (!_process.Start())
        {
            throw new InvalidOperationException("The game did not start.");
        }

        // Reading can begin only once the process has started; the handlers are attached earlier
        // so that no line is missed.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Everything printed so far.</summary>
    public string Log
    {
        get
        {
            lock (_gate)
            {
                return _log.ToString();
            }
        }
    }

    /// <summary>Waits for a log line matching the pattern and gives its first group (or the whole match).</summary>
    public async Task<string> WaitForAsync(string pattern, int timeoutSeconds = 60)
    {
        var regex = new Regex(pattern, RegexOptions.Multiline | RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));
        var until = Stopwatch.StartNew();
        while (until.Elapsed < TimeSpan.FromSeconds(timeoutSeconds))
        {
            // The whole log is searched on each poll, so a line printed before the call counts,
            // and repeating a pattern returns the same first match.
            var match = regex.Match(Log);
            if (match.Success)
            {
                return match.Groups.Count > 1 ? match.Groups[1].Value : match.Value;
            }

            // A process that has ended stops the wait early, with the same TimeoutException as a
            // real timeout.
            if (_process.HasExited)
            {
                break;
            }

            await Task.Delay(50);
        }

        throw new TimeoutException($"No line like '{pattern}' within {timeoutSeconds} s. The log so far:\n{Log}");
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // Kill only requests the end, so up to ten seconds are allowed for the process to go.
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }

        _process.Dispose();
    }

    private void Append(string? line)
    {
        // A null line marks the end of a stream, not text.
        if (line is null)
        {
            return;
        }

        lock (_gate)
        {
            _log.AppendLine(line);
        }
    }
}
