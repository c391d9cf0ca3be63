using Elemorph.Engine.Hosting;
using Elemorph.Engine.Input.Scripts;

namespace Elemorph;

/// <summary>
/// The scene dumps asked for with --dump-at: the dump at T is written once the run has lasted T
/// (on the clock of input scripts: whole frames since the start), before that frame's input.
/// </summary>
internal sealed class DumpSchedule
{
    private readonly (int Frame, decimal Seconds, string Path)[] _dumps;
    private int _next;

    public DumpSchedule(IReadOnlyList<decimal> times, string path)
    {
        _dumps = [.. times.Select(t => (ScriptTime.FrameOf(t), t, AppOptions.DumpAtFile(path, t)))];
    }

    /// <summary>The frame count the last dump needs, so a run can be made long enough.</summary>
    public int LastFrame => _dumps.Length == 0 ? 0 : _dumps[^1].Frame;

    /// <summary>False once a dump could not be written or its time never came.</summary>
    public bool AllWritten { get; private set; } = true;

    /// <summary>Writes every dump whose time has come; call before each frame and once after the run.</summary>
    public void Check(Runtime runtime)
    {
        while (_next < _dumps.Length && _dumps[_next].Frame <= runtime.Clock.FrameCount)
        {
            AllWritten &= Program.WriteDump(runtime, _dumps[_next].Path);
            _next++;
        }
    }

    /// <summary>Says which dumps the run ended too early for.</summary>
    public void ReportMissed(Runtime runtime)
    {
        for (int i = _next; i < _dumps.Length; i++)
        {
            AllWritten = false;
            Console.Error.WriteLine($"elemorph: the run ended at {ScriptTime.Format(runtime.Clock.FrameCount)} s, before the dump at {AppOptions.ShortTime(_dumps[i].Seconds)} s; {_dumps[i].Path} was not written");
        }
    }
}
