using System.Numerics;
using Elemorph.Desktop.Rendering;
using Elemorph.Engine.Rendering;

namespace Elemorph.Desktop.Tests.Rendering;

/// <summary>The order the frame's instances are drawn in: small ones by mesh, then large ones near to far, then the translucent ones.</summary>
public class DrawListTests
{
    private static readonly Mesh Box = MeshBuilder.Box(Vector3.One);
    private static readonly Mesh Ball = MeshBuilder.Sphere(0.5f, 8);
    private static readonly Mesh Batch = MeshBuilder.Box(new Vector3(2f));

    /// <summary>The game's 60 degree view.</summary>
    private static readonly float ViewScale = 1f / MathF.Tan(MathF.PI / 6f);

    private static InstanceData At(float x, float alpha = 1f) =>
        InstanceData.For(Matrix4x4.CreateTranslation(x, 0f, 0f), new Material { Color = new Color(0.5f, 0.5f, 0.5f, alpha) }, Color.White);

    private static DrawList List()
    {
        var list = new DrawList();
        list.Clear(ViewScale);
        return list;
    }

    private static string Describe(DrawList list)
    {
        var staged = list.Staged.ToArray();
        return string.Join(" ", list.Runs.Select(r =>
            $"{(r.Mesh == Box ? "box" : r.Mesh == Ball ? "ball" : "batch")}{(r.Blended ? "~" : "")}[{string.Join(",", Enumerable.Range(r.First, r.Count).Select(i => staged[i].Model.M41))}]"));
    }

    [Fact]
    public void Wide_pieces_are_drawn_after_the_small_ones_in_their_own_near_to_far_order()
    {
        var list = List();
        // The level's base, a floor and a merged wall, added before the creatures standing on them.
        list.Add(Box, At(1f), depth: 250f, reach: 150f);
        list.Add(Box, At(2f), depth: 50f, reach: 17f);
        list.Add(Batch, At(3f), depth: 30f, reach: 8f);
        list.Add(Ball, At(4f), depth: 31f, reach: 1f);
        list.Add(Box, At(5f), depth: 29f, reach: 0.5f);
        list.Add(Ball, At(6f), depth: 27f, reach: 1f);
        list.Add(Box, At(7f), depth: 60f, reach: 20f);
        list.Arrange();
        // Small ones by mesh, the mesh with the nearest instance first; then the large ones by their
        // far side: the merged wall, the two floors and the base, the boxes in one draw.
        Assert.Equal("ball[6,4] box[5] batch[3] box[2,7,1]", Describe(list));
    }

    [Fact]
    public void Translucent_instances_keep_their_order_after_every_opaque_one_and_only_neighbours_share_a_draw()
    {
        var list = List();
        list.Add(Ball, At(1f, 0.5f), depth: 10f, reach: 1f);
        list.Add(Box, At(2f), depth: 40f, reach: 20f);
        list.Add(Ball, At(3f, 0.5f), depth: 30f, reach: 1f);
        list.Add(Box, At(4f, 0.5f), depth: 5f, reach: 1f);
        list.Add(Box, At(5f, 0.5f), depth: 6f, reach: 1f);
        list.Add(Ball, At(6f), depth: 20f, reach: 1f);
        list.Arrange();
        Assert.Equal("ball[6] box[2] ball~[1,3] box~[4,5]", Describe(list));
    }

    [Theory]
    [InlineData(30f, 1f, false)] // a creature across the arena
    [InlineData(24f, 2f, false)] // a wall piece further off
    [InlineData(12f, 2f, true)] // a big one near the camera
    [InlineData(50f, 17f, true)] // the arena floor
    [InlineData(3f, 5f, true)] // the camera inside its bounds
    public void An_instance_is_large_when_its_bounds_span_an_eighth_of_the_view(float depth, float reach, bool large)
    {
        var list = List();
        list.Add(Ball, At(1f), depth: depth, reach: reach);
        list.Add(Ball, At(2f), depth: 1000f, reach: 0.1f);
        list.Arrange();
        Assert.Equal(large ? "ball[2] ball[1]" : "ball[1,2]", Describe(list));
    }

    [Fact]
    public void A_new_frame_forgets_the_last_one()
    {
        var list = List();
        list.Add(Box, At(1f), depth: 50f, reach: 20f);
        list.Add(Ball, At(2f, 0.5f), depth: 5f, reach: 1f);
        list.Arrange();
        list.Clear(ViewScale);
        list.Add(Ball, At(3f), depth: 5f, reach: 1f);
        list.Arrange();
        Assert.Equal("ball[3]", Describe(list));
        Assert.Equal(1, list.Staged.Length);
    }
}
