using Elemorph.Engine.Input.Scripts;

namespace Elemorph.Engine.Hosting;

/// <summary>Input scripts driven by a whole runtime: what hosts and tools call once a frame.</summary>
public static class InputScriptAccess
{
    extension(InputRecorder recorder)
    {
        /// <summary>Writes the runtime's events of the frame being run (the runtime calls it while recording).</summary>
        public void RecordFrame(Runtime runtime) => recorder.RecordFrame(runtime.Clock.FrameCount, runtime.Screen, runtime.Input);

        /// <summary>Ends the script where the runtime stopped.</summary>
        public void Finish(Runtime runtime) => recorder.Finish(runtime.Clock.FrameCount);
    }

    extension(InputReplay replay)
    {
        /// <summary>Queues the script's events of the frame about to run; set it as the host's before-frame call.</summary>
        public void BeforeFrame(Runtime runtime) => replay.BeforeFrame(runtime.Input, runtime.Clock.FrameCount);
    }
}
