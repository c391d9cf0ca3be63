/*
 * Runs the rotating log file against real files in a temporary folder, with a fixed clock so that
 * whole lines can be compared. Messages go through a LogSink whose Target is the file, and are
 * read back from disk while that file is still open. The tests therefore also rely on a line being
 * on disk when the call returns and on the open file being readable by others.
 */
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Diagnostics;

public class RotatingLogFileTests
{
    private static readonly DateTimeOffset Noon = new(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public void Lines_of_every_level_reach_the_file_with_their_time_and_level()
    {
        using var dir = new TempDirectory();
        using var file = RotatingLogFile.TryOpen(dir.Path, () => Noon, out var problem);
        Assert.Null(problem);
        var sink = new LogSink { Target = file };
        sink.Debug("font: from the content folder");
        sink.Warning("audio: no audio device");
        string[] lines = File.ReadAllLines(file!.FilePath);
        Assert.Equal(["2026-05-01 12:00:00.000 +00:00 debug   font: from the content folder", "2026-05-01 12:00:00.000 +00:00 warning audio: no audio device"], lines);
    }

    [Fact]
    public void A_long_log_rolls_over_to_one_old_file_and_never_grows_past_twice_the_limit()
    {
        using var dir = new TempDirectory();
        const long limit = 4096;
        var sink = new LogSink();
        using (var file = RotatingLogFile.TryOpen(dir.Path, () => Noon, out _, limit))
        {
            sink.Target = file;
            for (int i = 0; i < 1000; i++)
            {
                // A message has at least 47 characters, so 1000 of them far exceed the 8192 bytes
                // allowed and the check below can hold only if older text is dropped.
                sink.Info($"line {i} " + new string('x', 40));
                long total = new FileInfo(file!.FilePath).Length + (File.Exists(file.OldFilePath) ? new FileInfo(file.OldFilePath).Length : 0);
                Assert.True(total <= 2 * limit, $"{total} bytes after line {i}");
            }
            Assert.EndsWith("line 999 " + new string('x', 40), File.ReadAllLines(file!.FilePath)[^1]);
            Assert.True(File.Exists(file.OldFilePath));
        }

        // A later start appends, and a file already past the limit is rolled over before it.
        using var again = RotatingLogFile.TryOpen(dir.Path, () => Noon, out _, 64);
        // Until this assignment the sink still points at the first run's file, which is already
        // disposed.
        sink.Target = again;
        sink.Info("next run");
        Assert.Contains("line 999", File.ReadAllText(again!.OldFilePath));
        Assert.Single(File.ReadAllLines(again.FilePath));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_gives_no_file_and_says_why()
    {
        using var dir = new TempDirectory();
        string blocker = dir.File("blocker");
        // A plain file stands where a parent folder is needed, so the log folder cannot be created
        // below it.
        File.WriteAllText(blocker, "a file where the folder should be");
        var file = RotatingLogFile.TryOpen(Path.Combine(blocker, "elemorph"), () => Noon, out var problem);
        Assert.Null(file);
        Assert.Contains("elemorph.log", problem);
    }
}
