/*
 * Checks that FindChild follows a slash-separated path through direct children only, so "Head"
 * alone finds nothing under the model, and that neither a hit nor a miss allocates memory.
 */
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Scenes;

[Collection(RunsAlone.Name)]
public class FindChildTests
{
    [Theory]
    [InlineData("Body", "Body")]
    [InlineData("Body/Head/Jaw", "Jaw")]
    [InlineData("Body/Head", "Head")]
    [InlineData("Head", null)]
    [InlineData("Body/Jaw", null)]
    [InlineData("Body//Head", null)]
    [InlineData("Body/", null)]
    [InlineData("Body/Head/Jaw/Tooth", null)]
    [InlineData("Bod", null)]
    public void A_path_walks_down_one_name_at_a_time_without_allocating(string path, string? expected)
    {
        using var t = new TestRuntime();
        var root = t.Create("Model");
        var body = t.Create("Body", root.Transform);
        var head = t.Create("Head", body.Transform);
        t.Create("Jaw", head.Transform);
        t.Create("Wing", body.Transform);
        // A first call takes any one-time allocation, so that the measured call shows only its own
        // cost.
        root.FindChild(path);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var found = root.FindChild(path);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(expected, found?.Name);
    }
}
