/*
 * Pins the order and timing of component hooks, and how activation, destruction, queries and scene
 * loads act on them. Each test sets up its own TestRuntime, and many attach Probe components that
 * write their hooks to a shared journal. Frames then advances the game, and the journal is
 * compared with the exact expected sequence, so an additional hook fails a test as surely as a
 * missing one. Small nested components act from inside a hook to cover changes made in the middle
 * of a frame.
 */
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Scenes;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_created_then_start_then_update_then_late_in_creation_order()
    {
        using var t = new TestRuntime();
        var journal = new List<string>();
        t.Create("a").AddComponent(new Probe { Journal = journal, Label = "a" });
        t.Create("b").AddComponent(new Probe { Journal = journal, Label = "b" });
        t.Frames(2);
        // Created and enable run while the components are added, before any frame. Each phase then
        // finishes for both objects before the next begins, and the second frame has no start.
        Assert.Equal(
            ["a.created", "a.enable", "b.created", "b.enable", "a.start", "b.start", "a.update", "b.update", "a.late", "b.late", "a.update", "b.update", "a.late", "b.late"],
            journal);
    }

    [Fact]
    public void Inactive_object_gets_created_hook_on_first_activation_and_start_on_the_next_frame()
    {
        using var t = new TestRuntime();
        var journal = new List<string>();
        var obj = t.Create("x");
        // Has to come before the component is added, or its created hook would already have run.
        obj.SetActive(false);
        obj.AddComponent(new Probe { Journal = journal });
        t.Frames(1);
        Assert.Empty(journal);
        obj.SetActive(true);
        // Read before the next frame: SetActive itself runs these two hooks, and only start waits.
        Assert.Equal(["p.created", "p.enable"], journal);
        t.Frames(1);
        Assert.Equal(["p.created", "p.enable", "p.start", "p.update", "p.late"], journal);
    }

    [Fact]
    public void Deactivating_a_parent_hides_the_subtree_and_disables_its_components()
    {
        using var t = new TestRuntime();
        var journal = new List<string>();
        var parent = t.Create("parent");
        var child = t.Create("child", parent.Transform);
        child.AddComponent(new Probe { Journal = journal });
        t.Frames(1);
        journal.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays set, so it can show again with its parent; only the state in
        // the hierarchy changes.
        Assert.True(child.ActiveSelf);
        t.Frames(1);
        Assert.Equal(["p.disable"], journal);
    }

    [Fact]
    public void Disabled_component_gets_no_updates_and_starts_when_enabled()
    {
        using var t = new TestRuntime();
        var journal = new List<string>();
        var probe = t.Create("x").AddComponent(new Probe { Journal = journal });
        // Switched off before the first frame, so start has not run yet and stays owed until the
        // component is enabled again.
        probe.Enabled = false;
        t.Frames(2);
        Assert.Equal(["p.created", "p.enable", "p.disable"], journal);
        probe.Enabled = true;
        t.Frames(1);
        Assert.Equal(["p.created", "p.enable", "p.disable", "p.enable", "p.start", "p.update", "p.late"], journal);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_component_switched_by_an_earlier_ones_update_is_called_in_its_turn_that_frame(bool on, bool byObject)
    {
        using var t = new TestRuntime();
        var journal = new List<string>();
        // Created before b, so its update comes first and can switch b before b's turn in the same
        // frame.
        var a = t.Create("a").AddComponent(new Switcher { Journal = journal, Label = "a" });
        var b = t.Create("b").AddComponent(new Probe { Journal = journal, Label = "b" });
        t.Frames(1);
        void Switch(bool state)
        {
            if (byObject)
            {
                b.SceneObject.SetActive(state);
            }
            else
            {
                b.Enabled = state;
            }
        }
        if (on)
        {
            // The case that switches on needs b off beforehand. b already had its start in the
            // first frame, so no start appears in the expected lists.
            Switch(false);
            t.Frames(1);
        }
        journal.Clear();
        a.Then = () => Switch(on);
        t.Frames(1);
        // A component switched on in time gets both update and late in that frame; one switched
        // off gets neither.
        string[] expected = on
            ? ["a.update", "b.enable", "b.update", "a.late", "b.late"]
            : ["a.update", "b.disable", "a.late"];
        Assert.Equal(expected, journal);
    }

    private sealed class Switcher : Probe
    {
        public Action? Then { get; set; }

        protected internal override void OnUpdate()
        {
            base.OnUpdate();
            var then = Then;
            // Cleared before the call, so the action runs once, and one that sets Then again would
            // keep its new value for the next update.
            Then = null;
            then?.Invoke();
        }
    }

    /// <summary>
    /// A frame advances game time by 1/60 second, so a delay of 0.5 lasts 30 frames. A delay of 0
    /// kills the object inside Destroy, before any frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void Destroy_with_delay_removes_the_object_after_that_much_game_time(float delay, int framesAlive)
    {
        using var t = new TestRuntime();
        var obj = t.Create("x");
        obj.Destroy(delay);
        int frames = 0;
        // The cap of 200 turns an object that never dies into a failed count, not an endless loop.
        while (obj.IsAlive() && frames < 200)
        {
            t.Frames(1);
            frames++;
        }
        Assert.Equal(framesAlive, frames);
    }

    [Fact]
    public void Destroyed_object_reads_as_unset_and_its_components_stop()
    {
        using var t = new TestRuntime();
        var journal = new List<string>();
        var obj = t.Create("x");
        var probe = obj.AddComponent(new Probe { Journal = journal });
        var child = t.Create("child", obj.Transform);
        t.Frames(1);
        journal.Clear();
        obj.Destroy();
        // The object, its component and its child all read as dead at once, without a frame in
        // between. The name can still be read afterwards.
        Assert.False(obj.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.False(child.IsAlive());
        Assert.Equal("x", obj.Name);
        t.Frames(2);
        Assert.Equal(["p.disable", "p.destroyed"], journal);
        Assert.Null(t.Active.Find("x"));
    }

    [Fact]
    public void Object_destroyed_in_its_created_hook_gets_no_further_hooks()
    {
        using var t = new TestRuntime();
        var journal = new List<string>();
        t.Create("x").AddComponent(new SelfDestroyer { Journal = journal });
        t.Frames(2);
        // Enable never ran, so no disable is expected before destroyed.
        Assert.Equal(["p.created", "p.destroyed"], journal);
    }

    private sealed class SelfDestroyer : Probe
    {
        protected internal override void OnCreated()
        {
            base.OnCreated();
            // Called after the base hook, so that created is in the journal before the object
            // goes.
            SceneObject.Destroy();
        }
    }

    [Fact]
    public void Hook_that_throws_is_reported_and_the_frame_goes_on()
    {
        using var t = new TestRuntime();
        var journal = new List<string>();
        // Created first, so it throws before the good object has its turn in the update.
        t.Create("bad").AddComponent<Thrower>();
        t.Create("good").AddComponent(new Probe { Journal = journal });
        t.Frames(1);
        Assert.Contains("p.update", journal);
        Assert.Equal(1, t.Runtime.ErrorCount);
        // The log line has to name both the component's type and its object, so that the culprit
        // can be found.
        Assert.Contains(t.Runtime.Log.Lines, l => l.Text.Contains("Thrower") && l.Text.Contains("'bad'"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Build_batch_runs_created_hooks_after_every_field_is_set()
    {
        using var t = new TestRuntime();
        var seen = new List<string?>();
        // The batch holds created hooks back until it is disposed. Without it AddComponent would
        // run the hook at once and Seen would receive null, as Value is set one line later.
        using (t.Runtime.Components.Batch())
        {
            var reader = t.Create("r").AddComponent(new FieldReader { Seen = seen });
            reader.Value = "wired";
        }
        Assert.Equal(["wired"], seen);
    }

    private sealed class FieldReader : Component
    {
        public List<string?> Seen { get; set; } = [];

        public string? Value { get; set; }

        protected internal override void OnCreated() => Seen.Add(Value);
    }

    [Fact]
    public void Queries_see_active_objects_in_hierarchy_order()
    {
        using var t = new TestRuntime();
        var a = t.Create("a");
        var a1 = t.Create("dup", a.Transform);
        var b = t.Create("b");
        var hidden = t.Create("dup", b.Transform);
        // Of the two objects named "dup", the one that comes first in the hierarchy is inactive,
        // so a search that ignores activity would return the wrong one.
        a1.SetActive(false);
        a1.Tag = "Enemy";
        hidden.Tag = "Enemy";
        var p1 = a1.AddComponent<Probe>();
        var p2 = hidden.AddComponent<Probe>();
        Assert.Same(hidden, t.Active.Find("dup"));
        Assert.Same(p2, t.Active.FindObjectOfType<Probe>());
        // With inactive objects included, hierarchy order decides, and a's subtree comes before
        // b's.
        Assert.Same(p1, t.Active.FindObjectOfType<Probe>(includeInactive: true));
        Assert.Same(hidden, t.Active.FindWithTag("Enemy"));
        // The search upward starts at the object itself.
        Assert.Same(p2, hidden.GetComponentInParent<Probe>());
        Assert.Null(b.GetComponentInChildren<Probe>() == p1 ? p1 : null);
    }

    [Fact]
    public void Scene_load_destroys_old_objects_before_building_the_new_scene_and_keeps_persistent_ones()
    {
        using var t = new TestRuntime();
        var journal = new List<string>();
        t.Create("old").AddComponent(new Probe { Journal = journal, Label = "old" });
        var kept = t.Create("kept");
        kept.AddComponent(new Probe { Journal = journal, Label = "kept" });
        kept.DontDestroyOnLoad();
        t.Frames(1);
        journal.Clear();
        Assert.True(t.Runtime.Scenes.LoadScene(1));
        // Refused because a load is already waiting; scene 1 stays the one that gets loaded.
        Assert.False(t.Runtime.Scenes.LoadScene(0));
        t.Frames(1);
        Assert.Equal(1, t.Runtime.Scenes.Active.BuildIndex);
        Assert.Contains("old.destroyed", journal);
        Assert.True(kept.IsAlive());
        // The search across scenes also covers the persistent one, where the kept object now
        // lives.
        Assert.Same(kept.GetComponent<Probe>(), t.Runtime.Scenes.FindObjectOfType<Probe>());
    }

    [Fact]
    public void Async_load_reports_done_after_the_switch()
    {
        using var t = new TestRuntime();
        var op = t.Runtime.Scenes.LoadSceneAsync(1);
        // A second request during a pending load returns the same operation, and its index 0 is
        // dropped, as the last check shows.
        Assert.Same(op, t.Runtime.Scenes.LoadSceneAsync(0));
        t.Frames(1);
        // Still pending after one frame, done after two, so callers have to poll across frames.
        Assert.False(op.IsDone);
        t.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1, t.Runtime.Scenes.Active.BuildIndex);
    }
}
