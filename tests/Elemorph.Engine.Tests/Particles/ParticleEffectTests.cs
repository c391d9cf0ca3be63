/*
 * Checks the life of particle effects: bursts, steady emission, ageing, looping, and playing or
 * stopping a whole tree of effects. A helper builds an effect with fixed settings, a test changes
 * what it needs, and Play then emits the burst at once, before any frame runs. Frames advance at
 * 60 a second, so the expected counts and values follow from simple arithmetic. The random test
 * also shows that effects leave the game's own generator untouched.
 */
using System.Numerics;
using Elemorph.Engine.Particles;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Particles;

public class ParticleEffectTests
{
    /// <summary>
    /// Both ends of the lifetime are equal and the emission rate is 0, so AliveCount is just the
    /// burst until 0.5 s have passed. The settings are in place before the component is added, so
    /// PlayOnEnable can already act at that moment.
    /// </summary>
    private static ParticleEffect Effect(TestRuntime t, string name = "fx", Transform? parent = null, bool playOnEnable = false) =>
        t.Create(name, parent).AddComponent(new ParticleEffect
        {
            Burst = 12,
            EmissionRate = 0f,
            Lifetime = new(0.5f, 0.5f),
            StartSpeed = new(1f, 2f),
            PlayOnEnable = playOnEnable,
            MaxParticles = 64,
        });

    [Theory]
    [InlineData(12, 64, 12)]
    [InlineData(100, 64, 64)]
    [InlineData(0, 64, 0)]
    public void A_burst_emits_its_count_at_once_capped_by_the_maximum(int burst, int max, int expected)
    {
        using var t = new TestRuntime();
        var fx = Effect(t);
        fx.Burst = burst;
        fx.MaxParticles = max;
        Assert.Equal(0, fx.AliveCount);
        fx.Play();
        Assert.Equal(expected, fx.AliveCount);
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void Particles_expire_after_their_lifetime_and_a_finished_effect_stops()
    {
        using var t = new TestRuntime();
        var fx = Effect(t);
        // The duration ends long before the particles do, and the effect counts as playing until
        // the last one is gone. A lifetime of 0.5 s is 30 frames: at 29 all are alive, at 31 none.
        fx.Duration = 0.1f;
        fx.Play();
        t.Frames(29);
        Assert.Equal(12, fx.AliveCount);
        t.Frames(2);
        Assert.Equal(0, fx.AliveCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Particles_move_fall_and_fade_toward_their_end_size_and_colour()
    {
        using var t = new TestRuntime();
        var fx = Effect(t);
        fx.Transform.Position = new Vector3(0, 10, 0);
        fx.StartSpeed = new(0f, 0f);
        fx.Gravity = -10f;
        fx.StartSize = 1f;
        fx.EndSize = 0f;
        fx.StartColor = Color.White;
        fx.EndColor = Color.Clear;
        fx.Lifetime = new(1f, 1f);
        fx.Play();
        // Half a second is half the lifetime, so size and alpha are both 0.5. The fall is 10 *
        // 0.5² / 2 = 1.25, to a height of 8.75, and the range leaves room for the error of
        // stepping in frames.
        t.Frames(30);
        var p = fx.Particles[0];
        Assert.InRange(p.Position.Y, 8.6f, 8.9f);
        Assert.Equal(0.5f, p.Size, 2);
        Assert.Equal(0.5f, p.Color.A, 2);
    }

    [Fact]
    public void Emission_rate_adds_particles_over_time_and_a_looping_effect_bursts_each_cycle()
    {
        using var t = new TestRuntime();
        var fx = Effect(t);
        fx.Burst = 5;
        fx.EmissionRate = 60f;
        fx.Loop = true;
        fx.Duration = 0.5f;
        // Particles live far longer than the one second tested and the maximum is out of reach, so
        // the count equals all that was emitted.
        fx.Lifetime = new(10f, 10f);
        fx.MaxParticles = 1000;
        fx.Play();
        t.Frames(60);
        // 60 a second for one second, plus bursts at 0, 0.5 and 1.
        Assert.InRange(fx.AliveCount, 5 + 59 + 10, 5 + 61 + 10);
    }

    [Fact]
    public void Play_and_stop_reach_the_effects_below_unless_told_otherwise()
    {
        using var t = new TestRuntime();
        var root = Effect(t, "root");
        var child = Effect(t, "child", root.Transform);
        var grandchild = Effect(t, "grandchild", child.Transform);
        root.Play(withChildren: false);
        Assert.Equal(0, child.AliveCount);
        // Clearing here lets the next Play start from zero, so the counts of 12 belong to that
        // call alone.
        root.Stop(clear: true);
        root.Play();
        Assert.Equal(12, root.AliveCount);
        Assert.Equal(12, child.AliveCount);
        Assert.Equal(12, grandchild.AliveCount);
        // A plain Stop ends the playing but lets living particles stay. Only clear removes them,
        // and the total over the runtime shows that it reached all three levels.
        root.Stop();
        Assert.False(grandchild.IsPlaying);
        Assert.Equal(12, grandchild.AliveCount);
        root.Stop(clear: true);
        Assert.Equal(0, t.Runtime.Particles.AliveCount);
    }

    [Fact]
    public void Play_on_enable_plays_when_the_object_is_activated()
    {
        using var t = new TestRuntime();
        var holder = t.Create("holder");
        holder.SetActive(false);
        // The effect is created under an inactive parent, so it must wait although PlayOnEnable is
        // set.
        var fx = Effect(t, "fx", holder.Transform, playOnEnable: true);
        Assert.Equal(0, fx.AliveCount);
        holder.SetActive(true);
        Assert.True(fx.IsPlaying);
        Assert.Equal(12, fx.AliveCount);
        // Deactivating the parent also removes the living particles at once, without a frame.
        holder.SetActive(false);
        Assert.Equal(0, fx.AliveCount);
        var quiet = Effect(t, "quiet");
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void Effects_draw_from_their_own_generator_not_the_games()
    {
        using var a = new TestRuntime(seed: 5);
        using var b = new TestRuntime(seed: 5);
        var fa = Effect(a);
        var fb = Effect(b);
        fa.Play();
        fb.Play();
        // The second Play makes this effect draw more random numbers than the other. The two games
        // can still give the same next number only if effects do not draw from the game's
        // generator.
        fb.Play();
        a.Frames(3);
        b.Frames(3);
        Assert.Equal(a.Runtime.Random.Range(0, 1_000_000), b.Runtime.Random.Range(0, 1_000_000));
        // Same creation order, same seed: the same particles.
        using var c = new TestRuntime(seed: 9);
        var fc = Effect(c);
        fc.Play();
        using var d = new TestRuntime(seed: 9);
        var fd = Effect(d);
        fd.Play();
        Assert.Equal(fc.Particles[3].Velocity, fd.Particles[3].Velocity);
    }

    [Fact]
    public void A_cone_keeps_directions_within_its_angle_of_forward()
    {
        using var t = new TestRuntime();
        var fx = Effect(t);
        fx.ConeAngle = 20f;
        // The burst equals the maximum of 64, so none are dropped and 64 directions are tested.
        fx.Burst = 64;
        fx.StartSpeed = new(1f, 1f);
        fx.Play();
        foreach (var p in fx.Particles)
        {
            // The angle is compared through its cosine, which shrinks as the angle grows, so
            // "within 20 degrees" becomes "at least cos 20", about 0.94. The extra 0.01 degree
            // absorbs rounding.
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitZ) >= MathF.Cos(20.01f * MathF.PI / 180f));
        }
    }
}
