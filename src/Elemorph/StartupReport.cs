using System.Diagnostics;
using System.Globalization;
using Elemorph.Engine.Diagnostics;

namespace Elemorph;

/// <summary>
/// Writes start-up lines to the log file: when the title screen is first drawn (time since the
/// process started, peak memory), when the level is first drawn, and how long the frames took in
/// the first seconds after the title. The start-up benchmark reads them; players never see them.
/// </summary>
internal sealed class StartupReport(LogSink log, Func<bool> titleShowing, Func<bool> levelShowing)
{
    public const string Marker = "startup: title screen drawn";
    public const string LevelMarker = "startup: level drawn";
    public const string FramesMarker = "startup: frames after the title";

    /// <summary>How long after the title frame the frame times are watched.</summary>
    public const double WatchSeconds = 3.0;

    private bool _titleDone;
    private bool _levelDone;
    private bool _framesDone;
    private long _titleAt;
    private long _lastAt;
    private double _longestMs;
    private int _longestFrame;
    private int _framesSinceTitle;
    private int _slowFrames;

    public void FrameDrawn()
    {
        if (_framesDone)
        {
            return;
        }
        long now = Stopwatch.GetTimestamp();
        if (!_titleDone)
        {
            if (!titleShowing())
            {
                return;
            }
            _titleDone = true;
            _titleAt = _lastAt = now;
            Report(Marker, withMemory: true);
        }
        else
        {
            double ms = Stopwatch.GetElapsedTime(_lastAt, now).TotalMilliseconds;
            _lastAt = now;
            _framesSinceTitle++;
            if (ms > _longestMs)
            {
                _longestMs = ms;
                _longestFrame = _framesSinceTitle;
            }
            if (ms > 50.0)
            {
                _slowFrames++;
            }
        }
        if (!_levelDone && levelShowing())
        {
            _levelDone = true;
            Report(LevelMarker, withMemory: false);
        }
        if (Stopwatch.GetElapsedTime(_titleAt, now).TotalSeconds >= WatchSeconds)
        {
            _framesDone = true;
            log.Debug(string.Create(CultureInfo.InvariantCulture,
                $"{FramesMarker}: {_framesSinceTitle} in {WatchSeconds:0} s, longest {_longestMs:0.0} ms (frame {_longestFrame}), {_slowFrames} over 50 ms"));
        }
    }

    private void Report(string marker, bool withMemory)
    {
        using var self = Process.GetCurrentProcess();
        double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        if (withMemory)
        {
            double peakMb = self.PeakWorkingSet64 / (1024.0 * 1024.0);
            log.Debug(string.Create(CultureInfo.InvariantCulture, $"{marker} {ms:0} ms after the process started; peak memory {peakMb:0.0} MB"));
        }
        else
        {
            log.Debug(string.Create(CultureInfo.InvariantCulture, $"{marker} {ms:0} ms after the process started"));
        }
    }
}
