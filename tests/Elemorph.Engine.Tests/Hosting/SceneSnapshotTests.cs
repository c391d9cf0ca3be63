/*
 * Checks the JSON dump of a running game's scenes. The tests build small scenes in a TestRuntime,
 * give them components with members of many kinds, and parse the result of SceneSnapshot.ToJson to
 * look at single values. Scene objects are found by their slash-separated path, which is also how
 * the dump writes references to objects, components and transforms. The private components hold
 * the awkward cases, such as a getter that throws, a property without a getter, and one that works
 * only while a run is current.
 */
using System.Numerics;
using System.Text.Json;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Hosting;

public class SceneSnapshotTests
{
    public enum Mood
    {
        Calm,
        Hungry,
    }

    private sealed class Sample : Component
    {
#pragma warning disable CA1051 // public fields are what the snapshot has to show
        public int Count = 3;
        public float Speed = 1.5f;
        public Mood State = Mood.Hungry;
        public Vector3 Offset = new(1, 2, 3);
        public SceneObject? Target;
#pragma warning restore CA1051

        /// <summary>
        /// The quotes have to be escaped in the JSON and come back unchanged when it is parsed.
        /// </summary>
        public string Label { get; set; } = "he said \"hi\"";

        public Sample? Partner { get; set; }

        public Transform? Anchor { get; set; }

        public List<SceneObject> Seen { get; } = [];

        public List<int> Numbers { get; } = [1, 2];

        public TimeSpan Cooldown { get; set; } = TimeSpan.FromSeconds(2);

        /// <summary>
        /// A getter that throws must cost the dump only this one value, not the whole component.
        /// </summary>
        public int Broken => throw new InvalidOperationException("not ready");

        public int WriteOnly
        {
            set => Count = value;
        }

        /// <summary>
        /// Reflection shows an indexer as a property named Item that needs an argument, hence the
        /// check for that name further down.
        /// </summary>
        public int this[int i] => i;
    }

    /// <summary>A counter kept in the run's slots, as a game keeps what would be a static.</summary>
    private sealed class RunCounter
    {
        public int Value = 7;
    }

    /// <summary>Shows its run's counter through the current run, as a game's static accessor reads it.</summary>
    private sealed class ShowsRunState : Component
    {
        /// <summary>
        /// Throws when no run is current, so the value can appear in a dump only if the snapshot
        /// makes the run current while it reads members.
        /// </summary>
        public int Counter => (CurrentRun.Slots ?? throw new InvalidOperationException("no run is current")).Require<RunCounter>().Value;
    }

    /// <summary>
    /// Returns the first object with the given path, and fails with the whole scene in the message
    /// when there is none.
    /// </summary>
    private static JsonElement Object(JsonElement scene, string path)
    {
        foreach (var o in scene.GetProperty("objects").EnumerateArray())
        {
            if (o.GetProperty("path").GetString() == path)
            {
                return o;
            }
        }
        throw new Xunit.Sdk.XunitException($"no object {path} in {scene}");
    }

    [Fact]
    public void A_small_scene_is_written_with_objects_components_and_references_as_paths()
    {
        using var t = new TestRuntime();
        var level = t.Create("Level");
        var arena = t.Create("Arena", level.Transform).At(new Vector3(0, 0, 10), localScale: new Vector3(2, 2, 2));
        var door = t.Create("Door", arena.Transform).At(new Vector3(1, 0, 0));
        door.Tag = "Door";
        door.SetActive(false);
        var player = t.Create("Player");
        var kept = t.Create("Music");
        // Takes the object out of the active scene, which is why the dump has a second scene with
        // the role "kept".
        kept.DontDestroyOnLoad();

        var sample = player.AddComponent<Sample>();
        sample.Target = door;
        sample.Partner = arena.AddComponent<Sample>();
        sample.Anchor = arena.Transform;
        sample.Seen.Add(door);
        sample.Seen.Add(level);
        sample.Partner.Enabled = false;
        t.Frames(1);

        using var doc = JsonDocument.Parse(SceneSnapshot.ToJson(t.Runtime));
        var scenes = doc.RootElement.GetProperty("scenes");
        Assert.Equal(["active", "kept"], scenes.EnumerateArray().Select(s => s.GetProperty("role").GetString()));
        var active = scenes[0];
        // Parents come before their children, and the inactive door is listed like the others.
        Assert.Equal(["Level", "Level/Arena", "Level/Arena/Door", "Player"],
            active.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("path").GetString()));
        Assert.Equal("Music", Object(scenes[1], "Music").GetProperty("name").GetString());

        var doorJson = Object(active, "Level/Arena/Door");
        Assert.Equal("Door", doorJson.GetProperty("tag").GetString());
        Assert.False(doorJson.GetProperty("activeSelf").GetBoolean());
        Assert.False(doorJson.GetProperty("activeInHierarchy").GetBoolean());
        // This is the world position: the door's local (1, 0, 0) is doubled by the arena's scale
        // and added to the arena's (0, 0, 10), which gives (2, 0, 10).
        Assert.Equal([2f, 0f, 10f], doorJson.GetProperty("position").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal([2f, 2f, 2f], Object(active, "Level/Arena").GetProperty("localScale").EnumerateArray().Select(e => e.GetSingle()));

        var component = Object(active, "Player").GetProperty("components")[0];
        Assert.Equal("Sample", component.GetProperty("type").GetString());
        Assert.True(component.GetProperty("enabled").GetBoolean());
        var v = component.GetProperty("values");
        Assert.Equal(3, v.GetProperty("Count").GetInt32());
        Assert.Equal(1.5f, v.GetProperty("Speed").GetSingle());
        Assert.Equal("Hungry", v.GetProperty("State").GetString());
        Assert.Equal([1f, 2f, 3f], v.GetProperty("Offset").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal("Level/Arena/Door", v.GetProperty("Target").GetString());
        // Partner is a component and Anchor a transform; both are written as the path of the
        // object they belong to, so the two read the same.
        Assert.Equal("Level/Arena", v.GetProperty("Partner").GetString());
        Assert.Equal("Level/Arena", v.GetProperty("Anchor").GetString());
        Assert.Equal(["Level/Arena/Door", "Level"], v.GetProperty("Seen").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal([1, 2], v.GetProperty("Numbers").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal("he said \"hi\"", v.GetProperty("Label").GetString());
        Assert.Equal("00:00:02", v.GetProperty("Cooldown").GetString());
        // Members that cannot be read are left out altogether instead of being written as null,
        // which would look like a real value.
        Assert.False(v.TryGetProperty("Broken", out _));
        Assert.False(v.TryGetProperty("WriteOnly", out _));
        Assert.False(v.TryGetProperty("Item", out _));
        // Sample declares no such member itself, so this guards against one from the base class
        // being repeated among the component's values.
        Assert.False(v.TryGetProperty("SceneObject", out _));
        Assert.False(Object(active, "Level/Arena").GetProperty("components")[0].GetProperty("enabled").GetBoolean());
    }

    [Fact]
    public void References_to_destroyed_objects_read_as_null()
    {
        using var t = new TestRuntime();
        var sample = t.Create("Player").AddComponent<Sample>();
        var gone = t.Create("Gone");
        sample.Target = gone;
        sample.Seen.Add(gone);
        gone.Destroy();
        t.Frames(1);

        using var doc = JsonDocument.Parse(SceneSnapshot.ToJson(t.Runtime));
        var values = Object(doc.RootElement.GetProperty("scenes")[0], "Player").GetProperty("components")[0].GetProperty("values");
        // The member is still present, with null as its value, unlike a member that could not be
        // read.
        Assert.Equal(JsonValueKind.Null, values.GetProperty("Target").ValueKind);
        // The list keeps its entry, so positions in the dump still match positions in the list.
        Assert.Equal(JsonValueKind.Null, values.GetProperty("Seen")[0].ValueKind);
        // Player alone is left: the destroyed object is gone from the object list as well as from
        // the references.
        Assert.Single(doc.RootElement.GetProperty("scenes")[0].GetProperty("objects").EnumerateArray());
    }

    [Fact]
    public void Write_goes_to_a_stream_and_leaves_it_open()
    {
        using var t = new TestRuntime();
        t.Create("A");
        using var stream = new MemoryStream();
        SceneSnapshot.Write(t.Runtime, stream);
        Assert.True(stream.CanWrite);
        // ToArray would work on a closed stream too, so the CanWrite check above is what shows
        // that it was left open. The comparison also needs two dumps of an unchanged run to be
        // identical.
        Assert.Equal(SceneSnapshot.ToJson(t.Runtime), System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    [Fact]
    public void A_dump_written_between_frames_reads_the_run_state_as_the_run_does()
    {
        using var t = new TestRuntime();
        t.Runtime.Slots.Set(new RunCounter());
        t.Create("Shower").AddComponent<ShowsRunState>();
        t.Frames(1);
        // Shows that the test itself has not entered the run, so the value read below owes nothing
        // to the caller.
        Assert.Null(Elemorph.Engine.Hosting.Runtime.Current);

        using var doc = JsonDocument.Parse(SceneSnapshot.ToJson(t.Runtime));
        var values = Object(doc.RootElement.GetProperty("scenes")[0], "Shower").GetProperty("components")[0].GetProperty("values");
        // The 7 comes from the RunCounter in this run's slots. Had the getter thrown for want of a
        // current run, there would be no Counter to read.
        Assert.Equal(7, values.GetProperty("Counter").GetInt32());
        // The dump must also leave the run again, or code after it would see a run as current
        // between frames.
        Assert.Null(Elemorph.Engine.Hosting.Runtime.Current);
    }
}
