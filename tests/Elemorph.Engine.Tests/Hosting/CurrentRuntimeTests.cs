/*
 * Checks which run Runtime.Current names while the engine is calling into game code. The code
 * being called, either a hook of the Watcher component or a lambda, writes down what it sees, and
 * the test compares the notes afterwards. Outside such calls Current has to be null, a nested run
 * has to give way to the outer one when it ends, and runs on separate threads must not see each
 * other.
 */
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Hosting;

/// <summary>Where game code finds "its" run: the runtime is current for every way the engine calls into the game, and only then.</summary>
public class CurrentRuntimeTests
{
    public enum EntryPoint
    {
        Frame,
        SceneBuild,
        Template,
        HostCondition,
        HostBeforeFrame,
        ApplicationPause,
        Dispose,
        Enter,
    }

    [Theory]
    [InlineData(EntryPoint.Frame)]
    [InlineData(EntryPoint.SceneBuild)]
    [InlineData(EntryPoint.Template)]
    [InlineData(EntryPoint.HostCondition)]
    [InlineData(EntryPoint.HostBeforeFrame)]
    [InlineData(EntryPoint.ApplicationPause)]
    [InlineData(EntryPoint.Dispose)]
    [InlineData(EntryPoint.Enter)]
    public void The_runtime_is_current_inside_each_entry_point_and_not_after(EntryPoint entry)
    {
        var seen = new List<Runtime?>();
        var t = new TestRuntime(s => seen.Add(Runtime.Current));
        // Drops whatever the callback noted while the runtime was being set up, so that the check
        // for a non-empty list speaks for what follows.
        seen.Clear();
        var watcher = t.Create("watcher").AddComponent<Watcher>();
        // The watcher writes to the same list as the lambdas, so one set of checks serves all the
        // cases.
        watcher.Seen = seen;
        Assert.Null(Runtime.Current);

        switch (entry)
        {
            case EntryPoint.Frame:
                t.Runtime.Frame(HeadlessHost.DefaultStep);
                break;
            case EntryPoint.SceneBuild:
                t.Runtime.Scenes.LoadNow(0);
                break;
            case EntryPoint.Template:
                new Template("probe", (scene, parent) =>
                {
                    seen.Add(Runtime.Current);
                    return new SceneObject(scene, "made", parent);
                }).Instantiate(t.Active);
                break;
            case EntryPoint.HostCondition:
                t.Host.RunUntil(() =>
                {
                    seen.Add(Runtime.Current);
                    return true;
                }, 1f);
                break;
            case EntryPoint.HostBeforeFrame:
                t.Host.BeforeFrame = _ => seen.Add(Runtime.Current);
                t.Host.RunFrames(1);
                break;
            case EntryPoint.ApplicationPause:
                t.Runtime.SetApplicationPaused(true);
                break;
            case EntryPoint.Dispose:
                t.Dispose();
                break;
            case EntryPoint.Enter:
                using (t.Runtime.Enter())
                {
                    seen.Add(Runtime.Current);
                }
                break;
        }

        // Needed because Assert.All passes on an empty list: an entry point that called nothing
        // would otherwise look right.
        Assert.NotEmpty(seen);
        Assert.All(seen, r => Assert.Same(t.Runtime, r));
        Assert.Null(Runtime.Current);
        // In the Dispose case this is the second call, so disposing twice has to be harmless.
        t.Dispose();
    }

    [Fact]
    public void A_run_entered_inside_another_is_current_until_it_ends_and_then_the_outer_is_again()
    {
        using var outer = new TestRuntime();
        using var inner = new TestRuntime();
        var seenInFrame = new List<Runtime?>();
        inner.Create("watcher").AddComponent<Watcher>().Seen = seenInFrame;

        using (outer.Runtime.Enter())
        {
            // The inner run's frame starts while the outer run is current, so leaving it has to
            // restore the outer run and not simply clear Current.
            inner.Frames(1);
            Assert.Same(outer.Runtime, Runtime.Current);
            using (inner.Runtime.Enter())
            {
                Assert.Same(inner.Runtime, Runtime.Current);
            }
            Assert.Same(outer.Runtime, Runtime.Current);
        }
        Assert.Null(Runtime.Current);
        Assert.All(seenInFrame, r => Assert.Same(inner.Runtime, r));
    }

    [Fact]
    public void Runs_on_two_threads_each_see_only_their_own_state()
    {
        // Holds both threads until each has its runtime and watcher ready, so that their frames
        // can overlap.
        using var start = new Barrier(2);
        // Each thread writes only the element with its own number, and the array is read after
        // both have been joined, so no lock is needed.
        var seen = new string?[2][];
        var threads = Enumerable.Range(0, 2).Select(n => new Thread(() =>
        {
            using var t = new TestRuntime();
            t.Runtime.Slots.Set(new RunTag($"run {n}"));
            var watcher = t.Create("watcher").AddComponent<Watcher>();
            var tags = new List<string?>();
            // With no current run this adds null, which fails the comparison at the end; an
            // exception here would go unhandled on the thread.
            watcher.OnFrame = () => tags.Add(Runtime.Current?.Slots.Get<RunTag>()?.Name);
            start.SignalAndWait();
            t.Frames(200);
            seen[n] = [.. tags];
        })).ToArray();
        foreach (var thread in threads)
        {
            thread.Start();
        }
        foreach (var thread in threads)
        {
            thread.Join();
        }

        // Comparing with 200 repeats checks the count too: one update for each frame, none missed.
        Assert.Equal(Enumerable.Repeat("run 0", 200), seen[0]!);
        Assert.Equal(Enumerable.Repeat("run 1", 200), seen[1]!);
    }

    private sealed record RunTag(string Name);

    /// <summary>Writes down which run is current in each of its hooks.</summary>
    private sealed class Watcher : Component
    {
        public List<Runtime?> Seen { get; set; } = [];

        public Action? OnFrame { get; set; }

        protected internal override void OnUpdate()
        {
            Seen.Add(Runtime.Current);
            OnFrame?.Invoke();
        }

        protected internal override void OnApplicationPause(bool paused) => Seen.Add(Runtime.Current);

        /// <summary>
        /// The Dispose case depends on this hook, since taking down the run destroys the watcher.
        /// </summary>
        protected internal override void OnDestroyed() => Seen.Add(Runtime.Current);
    }
}
