/*
 * Measures how many bytes an input recording takes for 3600 frames of play. Run sets up two games
 * with the same seed, one driven by the bot and one by a generated input script, and passes each
 * to Record. Record attaches a recorder that writes to memory, plays the frames and returns the
 * stream's length.
 */
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Input.Scripts;

namespace Elemorph.Bench;

/// <summary>How large a recording of a minute of play is: the bot's, and a busy player's worst case.</summary>
public sealed class RecordingBenchmark : IBenchmark
{
    private const int Minute = 3600;

    public string Name => "recording";

    public string Description => "size of a 60 s input recording (the bot playing from level 0; a drag and the stick moving every frame)";

    public void Run(string[] args)
    {
        using (var run = new GameRun(seed: 1))
        {
            long bytes = Record(run.Runtime, () => run.Host.RunFrames(Minute));
            BenchOutput.Figure("recording.bot60s", bytes / 1024.0, "KB", ("wins", run.Bot!.Wins), ("goal", 200.0));
        }
        using (var run = new GameRun(seed: 1, bot: false))
        {
            var replay = new InputReplay(InputScriptReader.Parse(InputScripts.Busy(Minute), "busy"));
            // The replay takes the host's per-frame hook, so scripted input is fed in while the
            // recorder listens.
            run.Host.BeforeFrame = replay.BeforeFrame;
            long bytes = Record(run.Runtime, () => run.Host.RunFrames(Minute));
            BenchOutput.Figure("recording.busy60s", bytes / 1024.0, "KB", ("goal", 200.0));
        }
    }

    private static long Record(Runtime runtime, Action play)
    {
        var buffer = new MemoryStream();
        using var recorder = new InputRecorder(new StreamWriter(buffer), "bench", 1, 0);
        runtime.Recorder = recorder;
        play();
        // Must come before the length is read, since the using disposes the recorder only after
        // the return value is computed.
        recorder.Finish(runtime);
        return buffer.Length;
    }
}
