using Elemorph.Desktop.Tests.Support;
using Xunit.Sdk;

namespace Elemorph.Desktop.Tests;

/// <summary>The guards that keep the window tests from bringing down the whole test run.</summary>
public class TestSupportTests
{
    [Fact]
    public void A_class_outside_the_in_process_collection_is_stopped_before_it_starts_Raylib_here()
    {
        var e = Assert.Throws<TrueException>(InProcessRaylib.Check);
        Assert.Contains($"{nameof(TestSupportTests)} starts Raylib in this process", e.Message);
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
