/*
 * Checks that SimpleFlash swaps a renderer's material for a time and puts the right one back,
 * however the flash ends. Fixture builds a model with a plain and a skinned renderer, and its
 * Trace method steps the world while turning material changes into time spans. AssertSpans then
 * compares those spans with the expected ones, allowing for frame steps. Other tests check single
 * moments directly: interruption, destruction, a flash before the first frame, and missing
 * renderers or materials.
 */
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Presentation;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Presentation;

public class SimpleFlashTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The materials are told apart by reference, so sharing these instances between tests is
    /// enough to identify which one is on.
    /// </summary>
    private static readonly Material Skin = new() { Name = "Skin" };
    private static readonly Material SkinAfter = new() { Name = "Skin after flash" };
    private static readonly Material White = new() { Name = "White" };

    /// <summary>A model with a plain and a skinned renderer, and a flash driven from its own object or from another.</summary>
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Without a separate driver the flash sits on the model itself. Turning plain off leaves
        /// the model with the skinned renderer alone.
        /// </summary>
        public Fixture(bool plain = true, bool separateDriver = false, float duration = 0.2f)
        {
            World = new GameWorld();
            World.Load(scene =>
            {
                Model = scene.CreateObject("Model");
                if (plain)
                {
                    Renderer = Model.AddComponent<MeshRenderer>();
                    Renderer.Material = Original;
                }
                Skinned = scene.CreateObject("Skin", Model.Transform).AddComponent<SkinnedMeshRenderer>();
                Skinned.Material = Skin;
                var driver = separateDriver ? scene.CreateObject("Driver") : Model;
                Flash = driver.AddComponent<SimpleFlash>();
                Flash.flashMaterial = White;
                Flash.duration = duration;
                Flash.skinMesh = Skinned;
                Flash.originalSkinMaterial = SkinAfter;
                // A separate driver has no renderer of its own, so it must be given one. Otherwise
                // the field stays unset here and the component fills it in itself.
                if (separateDriver)
                {
                    Flash.meshRenderer = Renderer;
                }
            });
            // One step lets the component start up before a test uses it.
            World.Step();
        }

        public Material Original { get; } = new() { Name = "Original" };
        public GameWorld World { get; }
        public SceneObject Model { get; private set; } = null!;
        public MeshRenderer Renderer { get; private set; } = null!;
        public SkinnedMeshRenderer Skinned { get; private set; } = null!;
        public SimpleFlash Flash { get; private set; } = null!;

        /// <summary>Steps for a while and returns the spans (start, end) in seconds from now during which the renderer showed the flash.</summary>
        public List<(float Start, float End)> Trace(MeshRenderer renderer, float seconds, Action<float>? at = null)
        {
            var spans = new List<(float, float)>();
            float t0 = World.Runtime.Clock.Time;
            float? start = null;
            int frames = (int)MathF.Round(seconds / Frame);
            // The inclusive bound samples both ends of the period, one sample more than the number
            // of frames.
            for (int k = 0; k <= frames; k++)
            {
                float t = World.Runtime.Clock.Time - t0;
                // The callback runs before the material is read, so a flash started at time 0 is
                // seen as starting at 0.
                at?.Invoke(t);
                bool on = ReferenceEquals(renderer.Material, White);
                if (on && start is null)
                {
                    start = t;
                }
                else if (!on && start is not null)
                {
                    // The end is the first sample without the flash material, so it can fall up to
                    // a frame after the real change.
                    spans.Add((start.Value, t));
                    start = null;
                }
                World.Step();
            }
            if (start is not null)
            {
                // A flash still showing at the end gets an infinite end, which fails any finite
                // expected span.
                spans.Add((start.Value, float.PositiveInfinity));
            }
            return spans;
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// An edge may be 1 ms early or one and a half frames (25 ms) late, since changes show at frame
    /// steps.
    /// </summary>
    private static void AssertSpans(IReadOnlyList<(float Start, float End)> expected, IReadOnlyList<(float Start, float End)> actual)
    {
        // The count is compared first, so the loop can index both lists and a mismatch prints the
        // spans seen.
        Assert.True(expected.Count == actual.Count, $"expected {expected.Count} flashes, saw [{string.Join(", ", actual)}]");
        for (int k = 0; k < expected.Count; k++)
        {
            Assert.InRange(actual[k].Start, expected[k].Start - 0.001f, expected[k].Start + 1.5f * Frame);
            Assert.InRange(actual[k].End, expected[k].End - 0.001f, expected[k].End + 1.5f * Frame);
        }
    }

    [Fact]
    public void A_flash_shows_the_flash_material_for_its_duration_then_the_remembered_one()
    {
        using var f = new Fixture();
        Assert.Same(f.Original, f.Flash.originalMaterial);
        Assert.Same(f.Renderer, f.Flash.meshRenderer);
        var spans = f.Trace(f.Renderer, 0.5f, t =>
        {
            // The first sample is the start time minus itself, so the exact comparison with 0
            // holds for it.
            if (t == 0f)
            {
                f.Flash.Flash();
                Assert.True(f.Flash.flashRoutine.IsRunning);
            }
        });
        AssertSpans([(0f, 0.2f)], spans);
        Assert.Same(f.Original, f.Renderer.Material);
        Assert.False(f.Flash.flashRoutine.IsRunning);
    }

    [Fact]
    public void A_second_flash_while_one_runs_restarts_the_timing()
    {
        using var f = new Fixture();
        var spans = f.Trace(f.Renderer, 0.6f, t =>
        {
            // The half-frame window picks the frame nearest 0.1 s, where an exact float comparison
            // could miss.
            if (t == 0f || MathF.Abs(t - 0.1f) < Frame / 2)
            {
                f.Flash.Flash();
            }
        });
        // The second flash restarts the 0.2 s at 0.1, so there is one span ending at 0.3, without
        // a gap.
        AssertSpans([(0f, 0.3f)], spans);
        Assert.Same(f.Original, f.Renderer.Material);
    }

    /// <summary>
    /// Edges are start and end pairs. Three flashes at 0.5 s intervals start at 0, 0.5 and 1.0 and
    /// last 0.2 each. At 0.1 s intervals each restarts the one before, so the last, from 0.2, ends
    /// the single span at 0.4. A count of zero or less gives none.
    /// </summary>
    [Theory]
    [InlineData(3, 0.5f, new[] { 0f, 0.2f, 0.5f, 0.7f, 1.0f, 1.2f })]
    [InlineData(3, 0.1f, new[] { 0f, 0.4f })]   // overlapping flashes: one long span
    [InlineData(1, 0.5f, new[] { 0f, 0.2f })]
    [InlineData(0, 0.5f, new float[0])]
    [InlineData(-2, 0.5f, new float[0])]
    public void Multipleflash_starts_a_flash_every_interval(int number, float interval, float[] edges)
    {
        using var f = new Fixture();
        // Tracing for 1.6 s goes beyond the last expected edge at 1.2, so an extra flash would be
        // caught.
        var spans = f.Trace(f.Renderer, 1.6f, t =>
        {
            if (t == 0f)
            {
                f.Flash.Multipleflash(number, interval);
            }
        });
        var expected = new List<(float, float)>();
        for (int k = 0; k < edges.Length; k += 2)
        {
            expected.Add((edges[k], edges[k + 1]));
        }
        AssertSpans(expected, spans);
        Assert.Same(f.Original, f.Renderer.Material);
        // The repeat routine is not the flash routine: a single flash can run beside it.
        Assert.False(f.Flash.flashRoutine.IsRunning);
    }

    [Fact]
    public void The_skinned_variant_puts_the_authored_after_flash_material_on()
    {
        using var f = new Fixture();
        var spans = f.Trace(f.Skinned, 0.5f, t =>
        {
            if (t == 0f)
            {
                f.Flash.FlashSkin();
            }
        });
        AssertSpans([(0f, 0.2f)], spans);
        // After a skin flash the renderer wears SkinAfter, not the Skin it had before; the plain
        // renderer is left alone.
        Assert.Same(SkinAfter, f.Skinned.Material);
        Assert.Same(f.Original, f.Renderer.Material);
    }

    [Fact]
    public void A_flash_cut_short_by_the_other_variant_gets_its_material_back()
    {
        using var f = new Fixture();
        f.Flash.Flash();
        f.World.Seconds(0.05f);
        // No frame passes before the next check, so starting the skin flash must itself restore
        // the plain renderer.
        f.Flash.FlashSkin();
        Assert.Same(f.Original, f.Renderer.Material);
        Assert.Same(White, f.Skinned.Material);
        f.World.Seconds(0.25f);
        Assert.Same(SkinAfter, f.Skinned.Material);

        // The same interruption the other way round: the cut-short skin flash must end on
        // SkinAfter at once.
        f.Flash.FlashSkin();
        f.World.Seconds(0.05f);
        f.Flash.Flash();
        Assert.Same(SkinAfter, f.Skinned.Material);
        Assert.Same(White, f.Renderer.Material);
        f.World.Seconds(0.25f);
        Assert.Same(f.Original, f.Renderer.Material);
        Assert.Same(SkinAfter, f.Skinned.Material);
    }

    /// <summary>
    /// Ways to stop the component from outside while its flash is still running.
    /// </summary>
    public enum Ending
    {
        DriverDestroyed,
        ComponentDestroyed,
        DriverDeactivated,
    }

    [Theory]
    [InlineData(Ending.DriverDestroyed)]
    [InlineData(Ending.ComponentDestroyed)]
    [InlineData(Ending.DriverDeactivated)]
    public void A_flash_ended_early_from_outside_leaves_the_original_material(Ending ending)
    {
        // The driver is its own object, so the model and its renderer outlive it and can be
        // inspected afterwards.
        using var f = new Fixture(separateDriver: true);
        f.Flash.Flash();
        f.World.Seconds(0.05f);
        Assert.Same(White, f.Renderer.Material);
        switch (ending)
        {
            case Ending.DriverDestroyed:
                f.Flash.SceneObject.Destroy();
                break;
            case Ending.ComponentDestroyed:
                f.Flash.DestroySelf();
                break;
            default:
                f.Flash.SceneObject.SetActive(false);
                break;
        }
        // The wait is well past the 0.2 s duration, so a late or lost restore would show in the
        // material.
        f.World.Seconds(0.5f);
        Assert.Same(f.Original, f.Renderer.Material);
        Assert.Equal(0, f.World.Runtime.ErrorCount);
    }

    [Fact]
    public void A_model_destroyed_mid_flash_raises_no_error()
    {
        using var f = new Fixture();
        f.Flash.Flash();
        // A repeat routine is pending as well, so both it and the flash must cope with the model
        // disappearing.
        f.Flash.Multipleflash(3, 0.1f);
        f.World.Step(2);
        f.Model.Destroy();
        f.World.Seconds(0.5f);
        Assert.Equal(0, f.World.Runtime.ErrorCount);
    }

    [Fact]
    public void A_flash_asked_before_the_first_frame_still_restores_the_model()
    {
        using var world = new GameWorld();
        MeshRenderer renderer = null!;
        var original = new Material { Name = "Original" };
        world.Load(scene =>
        {
            var obj = scene.CreateObject("Model");
            renderer = obj.AddComponent<MeshRenderer>();
            renderer.Material = original;
            var flash = obj.AddComponent<SimpleFlash>();
            flash.flashMaterial = White;
            flash.duration = 0.2f;
            flash.meshRenderer = renderer;
            // The flash is asked for while the scene is still loading, so it must remember the
            // original material itself instead of relying on startup having done so.
            flash.Flash();
        });
        Assert.Same(White, renderer.Material);
        world.Seconds(0.3f);
        Assert.Same(original, renderer.Material);
    }

    [Fact]
    public void A_skinned_flash_without_an_after_flash_material_puts_the_skin_back()
    {
        using var f = new Fixture();
        f.Flash.originalSkinMaterial = null;
        f.Flash.FlashSkin();
        f.World.Seconds(0.1f);
        // The second flash begins while White is still on. It must keep Skin as the material to
        // restore, or the model would stay white.
        f.Flash.FlashSkin();
        Assert.Same(White, f.Skinned.Material);
        f.World.Seconds(0.3f);
        Assert.Same(Skin, f.Skinned.Material);
    }

    [Fact]
    public void Without_a_renderer_flashes_are_ignored()
    {
        // The model has no plain renderer, so the component finds none, and the skinned one is
        // taken away below.
        using var f = new Fixture(plain: false);
        Assert.Null(f.Flash.meshRenderer);
        f.Flash.skinMesh = null;
        f.Flash.Flash();
        f.Flash.FlashSkin();
        f.Flash.Multipleflash(2, 0.1f);
        Assert.False(f.Flash.flashRoutine.IsRunning);
        f.World.Seconds(0.5f);
        // The skinned renderer still exists in the scene but is no longer linked, so its material
        // must not change.
        Assert.Same(Skin, f.Skinned.Material);
        Assert.Equal(0, f.World.Runtime.ErrorCount);
    }
}
