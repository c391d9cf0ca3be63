/*
 * Checks that a data directory can be locked by one holder at a time, and that a location which
 * can't hold the lock file gives a different outcome from one already locked.
 */
using Elemorph.Engine.Storage;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Storage;

public class DataDirectoryLockTests
{
    [Fact]
    public void One_holder_at_a_time_and_the_lock_is_free_again_once_released()
    {
        using var dir = new TempDirectory();
        string data = dir.File("data");
        var first = DataDirectoryLock.TryAcquire(data);
        Assert.Equal(LockOutcome.Acquired, first.Outcome);
        // The data folder didn't exist before, so acquiring the lock also creates it.
        Assert.True(File.Exists(Path.Combine(data, DataDirectoryLock.FileName)));

        var second = DataDirectoryLock.TryAcquire(data);
        Assert.Equal(LockOutcome.HeldByAnotherCopy, second.Outcome);
        Assert.Null(second.Lock);

        first.Lock!.Dispose();
        // Declared after the temporary directory, so it is disposed first and the lock file is
        // released before the directory's own disposal.
        using var third = DataDirectoryLock.TryAcquire(data).Lock;
        Assert.NotNull(third);
    }

    [Fact]
    public void A_location_that_cannot_hold_a_lock_file_is_not_mistaken_for_another_copy()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("blocker"), "a file, not a folder");
        var attempt = DataDirectoryLock.TryAcquire(Path.Combine(dir.File("blocker"), "data"));
        Assert.Equal(LockOutcome.Unavailable, attempt.Outcome);
        Assert.NotNull(attempt.Problem);
    }
}
