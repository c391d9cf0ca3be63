using Elemorph.Desktop.Tests.Support;
using Xunit.Sdk;

namespace Elemorph.Desktop.Tests;

/// <summary>The guards that keep the window tests from bringing down the whole test run.</summary>
public class TestSupportTests
{
    [Fact]
    public void A_test_off_the_in_process_Raylib_thread_is_stopped_before_it_starts_Raylib_here()
    {
        var e = Assert.Throws<FailException>(InProcessRaylib.Check);
        Assert.Contains($"{nameof(TestSupportTests)} starts Raylib in this process outside InProcessRaylib.Run", e.Message);
    }

    [Fact]
    public void Every_in_process_body_runs_on_one_thread_of_its_own_and_its_failure_is_the_tests()
    {
        var threads = new List<Thread>();
        for (int i = 0; i < 2; i++)
        {
            InProcessRaylib.Run(() =>
            {
                InProcessRaylib.Check();
                threads.Add(Thread.CurrentThread);
            });
        }
        Assert.Same(threads[0], threads[1]);
        Assert.NotSame(Thread.CurrentThread, threads[0]);
        Assert.False(threads[0].IsThreadPoolThread);
        var e = Assert.Throws<EqualException>(() => InProcessRaylib.Run(() => Assert.Equal(1, 2)));
        Assert.Contains(nameof(Every_in_process_body_runs_on_one_thread_of_its_own_and_its_failure_is_the_tests), e.StackTrace);
        // The thread goes on serving after a failure.
        InProcessRaylib.Run(InProcessRaylib.Check);
    }

    [WindowFact]
    public void A_private_display_server_ends_once_its_pipe_from_the_test_host_closes()
    {
        var server = DisplayProvider.StartWatched(out string? problem);
        Assert.True(server is not null, problem);
        try
        {
            Assert.True(server.Running);
            // What the test host's death does to the pipe: the shell then ends the server.
            server.Release();
            Assert.True(server.WaitForEnd(TimeSpan.FromSeconds(10)), "the server outlived its pipe");
        }
        finally
        {
            server.Stop();
        }
    }
}
