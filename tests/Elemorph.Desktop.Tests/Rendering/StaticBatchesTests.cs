/*
 * Drives the still-geometry merger frame by frame and checks which renderers it covers. The
 * Fixture builds six walls that share one mesh and one material, plus a translucent box, and plays
 * the renderer's part: Frames offers the visible ones to the batches between BeginFrame and
 * EndTracking. The tests let the scene stand long enough to be merged, change a wall or the
 * materials, run further frames and read Covers, MergedRenderers and Rebuilds.
 */
using System.Numerics;
using Elemorph.Desktop.Rendering;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Random;
using Elemorph.Engine.Rendering;

namespace Elemorph.Desktop.Tests.Rendering;

/// <summary>Which renderers the still-geometry merger takes, and what makes it let one go (no window needed: nothing is uploaded).</summary>
public class StaticBatchesTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            Runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(3) });
            Runtime.Scenes.Register(0, "walls", scene =>
            {
                var box = MeshBuilder.Box(Vector3.One);
                // The walls share this one Material object, so changing its colour through one
                // wall changes all six; the recoloured case depends on that.
                var stone = new Material { Color = new Color(0.5f, 0.5f, 0.5f) };
                for (int i = 0; i < 6; i++)
                {
                    var o = scene.CreateObject("wall" + i);
                    o.Transform.Position = new Vector3(i * 1.5f, 0.5f, 4f);
                    Walls.Add(o.AddComponent(new MeshRenderer { Mesh = box, Material = stone }));
                }
                var glass = scene.CreateObject("glass");
                Glass = glass.AddComponent(new MeshRenderer { Mesh = box, Material = new Material { Color = new Color(1f, 1f, 1f, 0.5f) } });
            });
            Runtime.Scenes.LoadNow(0);
        }

        public Runtime Runtime { get; }

        public List<MeshRenderer> Walls { get; } = [];

        public MeshRenderer Glass { get; private set; } = null!;

        public StaticBatches Batches { get; } = new(new MeshCache());

        /// <summary>One frame as the renderer sees it: every enabled renderer tracked.</summary>
        public void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                Batches.BeginFrame();
                foreach (var r in Walls.Append(Glass))
                {
                    // A hidden or deactivated wall is simply not offered, so the merger has to
                    // notice its absence by EndTracking.
                    if (r.Enabled && r.SceneObject.ActiveInHierarchy)
                    {
                        Batches.Track(r);
                    }
                }
                Batches.EndTracking();
            }
        }

        /// <summary>
        /// Outlasts the standing-still period and leaves two rebuild intervals after it, so the
        /// merge need not fall on an exact frame.
        /// </summary>
        public void Settle() => Frames(StaticBatches.SettleFrames + 2 * StaticBatches.RebuildInterval);

        public void Dispose() => Runtime.Dispose();
    }

    [Fact]
    public void Still_opaque_renderers_are_merged_and_translucent_ones_never()
    {
        using var f = new Fixture();
        // One frame short of the settling period nothing may be merged yet.
        f.Frames(StaticBatches.SettleFrames - 1);
        Assert.Equal(0, f.Batches.MergedRenderers);
        f.Settle();
        Assert.Equal(6, f.Batches.MergedRenderers);
        Assert.All(f.Walls, w => Assert.True(f.Batches.Covers(w)));
        Assert.False(f.Batches.Covers(f.Glass));
    }

    [Fact]
    public void Renderers_that_have_nothing_to_merge_with_do_not_keep_the_merger_rebuilding()
    {
        using var f = new Fixture();
        // Every wall in a colour of its own: no two can share a mesh.
        for (int i = 0; i < f.Walls.Count; i++)
        {
            f.Walls[i].Material = new Material { Color = new Color(0.1f * i, 0.5f, 0.5f) };
        }
        // Twenty intervals would show up a merger that tries again at each one; a single fruitless
        // attempt is allowed.
        f.Frames(20 * StaticBatches.RebuildInterval);
        Assert.Equal(0, f.Batches.MergedRenderers);
        Assert.True(f.Batches.Rebuilds <= 1, $"{f.Batches.Rebuilds} rebuilds");
    }

    /// <summary>
    /// Each name needs its case in the switch below; a name without one would change nothing and
    /// leave the wall covered.
    /// </summary>
    public static TheoryData<string> Changes => ["moved", "turned", "hidden", "deactivated", "tinted", "recoloured", "remeshed"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_merged_renderer_that_changes_is_drawn_on_its_own_from_that_frame_and_the_rest_are_merged_again(string change)
    {
        using var f = new Fixture();
        f.Settle();
        int rebuilds = f.Batches.Rebuilds;
        var w = f.Walls[2];
        switch (change)
        {
            case "moved": w.Transform.Position += Vector3.UnitY; break;
            case "turned": w.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f); break;
            case "hidden": w.Enabled = false; break;
            case "deactivated": w.SceneObject.SetActive(false); break;
            case "tinted": w.Tint = new Color(1f, 0f, 0f); break;
            case "recoloured": w.Material.Color = new Color(0.2f, 0.9f, 0.2f); break;
            case "remeshed": w.Mesh = MeshBuilder.Sphere(0.5f, 8); break;
        }
        f.Frames(1);
        Assert.False(f.Batches.Covers(w));
        if (change == "recoloured")
        {
            // A shared material changed for every wall at once: all of them are drawn on their own.
            Assert.All(f.Walls, x => Assert.False(f.Batches.Covers(x)));
            return;
        }
        // One changed wall takes the whole merge down for now, so the count drops to 0 and not to
        // 5.
        Assert.Equal(0, f.Batches.MergedRenderers);
        f.Settle();
        Assert.True(f.Batches.Rebuilds > rebuilds);
        // The changed wall stays out after a full settling period too, even when it was only moved
        // and stands still again: 6 - 1 = 5.
        Assert.Equal(5, f.Batches.MergedRenderers);
        Assert.False(f.Batches.Covers(w));
    }
}
