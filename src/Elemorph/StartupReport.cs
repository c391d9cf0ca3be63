using System.Diagnostics;
using System.Globalization;
using Elemorph.Engine.Diagnostics;

namespace Elemorph;

/// <summary>
/// Writes one line to the log file when the title screen is first drawn: the time since the process
/// started and the peak memory so far. The start-up benchmark reads it; players never see it.
/// </summary>
internal sealed class StartupReport(LogSink log, Func<bool> titleShowing)
{
    public const string Marker = "startup: title screen drawn";

    private bool _done;

    public void FrameDrawn()
    {
        if (_done || !titleShowing())
        {
            return;
        }
        _done = true;
        using var self = Process.GetCurrentProcess();
        double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        double peakMb = self.PeakWorkingSet64 / (1024.0 * 1024.0);
        log.Debug(string.Create(CultureInfo.InvariantCulture, $"{Marker} {ms:0} ms after the process started; peak memory {peakMb:0.0} MB"));
    }
}
