/*
 * Tests the animator by stepping a TestRuntime frame by frame, at 60 frames a second, and reading
 * back state names, normalized times, transforms and heard events. Build makes a small monster
 * with a body, a head, a receiver and an animator, whose controller has three layers: movement,
 * face and bob. Most tests set a bool or call Play, run a number of frames and compare with values
 * worked out from the clips. Play takes effect at once for queries, but the pose and the events
 * follow in the next frame, so the frame counts matter.
 */
using System.Numerics;
using Elemorph.Engine.Animation;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Records the function names in the order heard, then runs Then while the event is still being
    /// delivered. That lets a test switch or replay an animator from inside an event.
    /// </summary>
    private sealed class Receiver : Component, IAnimationEventReceiver
    {
        public List<string> Heard { get; } = [];

        public Action<AnimationEvent>? Then { get; set; }

        public void OnAnimationEvent(AnimationEvent animationEvent)
        {
            Heard.Add(animationEvent.Function);
            Then?.Invoke(animationEvent);
        }
    }

    /// <summary>
    /// Rises from 0 to 1 at half time and falls back, with flat tangents at the keys. By symmetry a
    /// quarter of the way gives 0.5, the value the Play test relies on.
    /// </summary>
    private static Curve Bump => new(new CurveKey(0f, 0f, 0f, 0f), new CurveKey(0.5f, 1f, 0f, 0f), new CurveKey(1f, 0f, 0f, 0f));

    /// <summary>
    /// Builds a fresh controller per call, so a test may damage its own copy. The states Idle, Rest
    /// and Off have no clip, so entering them returns the driven parts to their resting pose. The
    /// crossfade applies only between Idle and Walk; the other transitions are immediate.
    /// </summary>
    private static AnimatorController Controller(float crossfade = 0f) => new()
    {
        Name = "monster",
        BoolParameters = ["walking", "attack"],
        Layers =
        [
            new AnimatorLayer
            {
                // Attack has no From state, so it can be entered from whichever state is current,
                // and it leaves by exit time alone. Its event sits exactly at the clip's end,
                // which tests that leaving the state does not lose it.
                Name = "Base",
                DefaultState = "Idle",
                States =
                [
                    new AnimatorState { Name = "Idle" },
                    new AnimatorState
                    {
                        Name = "Walk",
                        Clip = new AnimationClip { Name = "walk", Length = 1f, Loop = true, Tracks = [new("Body", AnimatedProperty.PositionY, Bump)] },
                    },
                    new AnimatorState
                    {
                        Name = "Attack",
                        Clip = new AnimationClip
                        {
                            Name = "attack",
                            Length = 0.5f,
                            Tracks = [new("", AnimatedProperty.RotationY, Curve.Linear(0f, 0f, 0.5f, 90f))],
                            Events = [new(0.5f, "Hit", 3)],
                        },
                    },
                    new AnimatorState
                    {
                        Name = "Pose",
                        Clip = new AnimationClip { Name = "pose", Length = 0.5f, Tracks = [new("", AnimatedProperty.ScaleUniform, Curve.Linear(0f, 1f, 0.5f, 2f))] },
                    },
                ],
                Transitions =
                [
                    new AnimatorTransition { From = "Idle", To = "Walk", Conditions = [("walking", true)], Duration = crossfade },
                    new AnimatorTransition { From = "Walk", To = "Idle", Conditions = [("walking", false)], Duration = crossfade },
                    new AnimatorTransition { From = null, To = "Attack", Conditions = [("attack", true)] },
                    new AnimatorTransition { From = "Attack", To = "Idle", HasExitTime = true, ExitTime = 1f },
                ],
            },
            new AnimatorLayer
            {
                Name = "Face",
                DefaultState = "Rest",
                States =
                [
                    new AnimatorState { Name = "Rest" },
                    new AnimatorState
                    {
                        Name = "Blink",
                        Clip = new AnimationClip
                        {
                            Name = "blink",
                            Length = 1f,
                            Loop = true,
                            Tracks = [new("Body/Head", AnimatedProperty.ScaleY, new Curve(new CurveKey(0f, 1f, 0f, 0f), new CurveKey(0.5f, 0.5f, 0f, 0f), new CurveKey(1f, 1f, 0f, 0f)))],
                            Events = [new(0f, "BlinkStart"), new(0.5f, "Mid")],
                        },
                    },
                ],
            },
            new AnimatorLayer
            {
                Name = "Bob",
                Weight = 0.5f,
                DefaultState = "Off",
                States =
                [
                    new AnimatorState { Name = "Off" },
                    new AnimatorState
                    {
                        Name = "On",
                        Clip = new AnimationClip { Name = "bob", Length = 1f, Loop = true, Tracks = [new("Body", AnimatedProperty.PositionY, Curve.Constant(0.25f))] },
                    },
                ],
            },
        ],
    };

    /// <summary>
    /// Holds the parts a test touches and owns the runtime, so a using on the model ends the
    /// runtime too.
    /// </summary>
    private sealed record Model(TestRuntime T, SceneObject Root, SceneObject Body, SceneObject Head, Animator Animator, Receiver Receiver) : IDisposable
    {
        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// The body rests at y = 2 and the head at scale 2, away from the defaults, so results show
    /// that clip positions are added to the resting pose and clip scales multiply it.
    /// </summary>
    private static Model Build(float crossfade = 0f)
    {
        var t = new TestRuntime();
        var root = t.Create("Monster");
        var body = t.Create("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0, 2, 0);
        var head = t.Create("Head", body.Transform);
        head.Transform.LocalScale = new Vector3(2f);
        var receiver = root.AddComponent<Receiver>();
        var animator = root.AddComponent(new Animator { Controller = Controller(crossfade) });
        return new Model(t, root, body, head, animator, receiver);
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.5f, 3f)]
    public void Play_jumps_at_once_and_samples_that_normalized_time_in_the_frame(float normalized, float expectedY)
    {
        using var m = Build();
        // Keeps the bool true so that Walk's transition back to Idle does not fire and undo the
        // Play below.
        m.Animator.SetBool("walking", true);
        m.T.Frames(1);
        m.Animator.Play("Walk", 0, normalized);
        Assert.Equal("Walk", m.Animator.CurrentStateName(0));
        Assert.Equal(normalized, m.Animator.NormalizedTime(0), 5);
        // The frame after Play samples exactly the requested time and does not advance first: 0.25
        // gives 2 + 0.5 = 2.5. Only the frame after that adds 1/60 of the one-second clip.
        m.T.Frames(1);
        Assert.Equal(expectedY, m.Body.Transform.LocalPosition.Y, 4);
        m.T.Frames(1);
        Assert.Equal(normalized + 1f / 60f, m.Animator.NormalizedTime(0), 4);
    }

    [Fact]
    public void Bools_drive_transitions_and_exit_time_leaves_a_finished_state()
    {
        using var m = Build();
        m.T.Frames(1);
        Assert.Equal("Idle", m.Animator.CurrentStateName(0));
        m.Animator.SetBool("walking", true);
        Assert.True(m.Animator.GetBool(Animator.StringToHash("walking")));
        m.T.Frames(1);
        Assert.Equal("Walk", m.Animator.CurrentStateName(0));
        m.Animator.SetBool(Animator.StringToHash("walking"), false);
        // With no crossfade a single frame completes the transition, and the clipless Idle puts
        // the body back at 2.
        m.T.Frames(1);
        Assert.Equal("Idle", m.Animator.CurrentStateName(0));
        Assert.Equal(2f, m.Body.Transform.LocalPosition.Y, 4);

        m.Animator.SetBool("attack", true);
        m.T.Frames(1);
        Assert.Equal("Attack", m.Animator.CurrentStateName(0));
        // Cleared at once, since a bool left true would send Idle straight back into Attack.
        m.Animator.SetBool("attack", false);
        // The clip lasts 0.5 s, or 30 frames. After 29 the state has not reached its exit time;
        // two more carry it past the end, and the event at the end is heard once.
        m.T.Frames(29);
        Assert.Equal("Attack", m.Animator.CurrentStateName(0));
        m.T.Frames(2);
        Assert.Equal("Idle", m.Animator.CurrentStateName(0));
        Assert.Equal(["Hit"], m.Receiver.Heard);
    }

    [Fact]
    public void A_non_looping_state_without_a_way_out_holds_its_last_frame()
    {
        using var m = Build();
        m.Animator.Play("Pose");
        m.T.Frames(120);
        Assert.Equal("Pose", m.Animator.CurrentStateName(0));
        // Normalized time keeps counting past 1: 120 frames are about 2 s of a 0.5 s clip, close
        // to 4. The sampled pose stays at the end value, scale 2.
        Assert.True(m.Animator.NormalizedTime(0) > 3f);
        Assert.Equal(new Vector3(2f), m.Root.Transform.LocalScale);
    }

    [Fact]
    public void Events_fire_once_per_pass_and_the_one_at_zero_fires_on_play()
    {
        using var m = Build();
        m.Animator.Play("Blink", 1, 0f);
        m.T.Frames(1);
        Assert.Equal(["BlinkStart"], m.Receiver.Heard);
        // With the first frame at time 0, 155 frames reach about 2.57 s. That crosses 0, 1 and 2 s
        // for BlinkStart and 0.5, 1.5 and 2.5 s for Mid.
        m.T.Frames(154);
        Assert.Equal(["BlinkStart", "Mid", "BlinkStart", "Mid", "BlinkStart", "Mid"], m.Receiver.Heard);
    }

    [Fact]
    public void A_disabled_animator_neither_advances_nor_fires_nor_poses()
    {
        using var m = Build();
        // Starts past 0 so that BlinkStart does not fire on entry.
        m.Animator.Play("Blink", 1, 0.1f);
        m.T.Frames(1);
        m.Animator.Enabled = false;
        float time = m.Animator.NormalizedTime(1);
        // A scale the clip never produces, so any pose written while the animator is disabled
        // would show.
        m.Head.Transform.LocalScale = new Vector3(7f);
        m.T.Frames(120);
        Assert.Empty(m.Receiver.Heard);
        Assert.Equal(time, m.Animator.NormalizedTime(1));
        Assert.Equal(new Vector3(7f), m.Head.Transform.LocalScale);
        m.Animator.Enabled = true;
        // Time resumes near 0.1 and half a second carries it over 0.5 once. The two seconds spent
        // disabled are not caught up, or more events would be heard.
        m.T.Frames(30);
        Assert.Equal(["Mid"], m.Receiver.Heard);
    }

    [Fact]
    public void Events_reach_every_live_enabled_receiver_on_the_animators_own_object()
    {
        using var m = Build();
        var second = m.Root.AddComponent<Receiver>();
        var off = m.Root.AddComponent<Receiver>();
        off.Enabled = false;
        // A receiver on a child object, which must hear nothing, as events do not travel down the
        // hierarchy.
        var child = m.Body.AddComponent<Receiver>();
        var fired = new List<AnimationEvent>();
        m.Animator.EventFired += fired.Add;
        m.Animator.Play("Attack");
        // One frame to sample time 0 and thirty to reach 0.5 s, where Hit sits.
        m.T.Frames(31);
        Assert.Equal(["Hit"], m.Receiver.Heard);
        Assert.Equal(["Hit"], second.Heard);
        Assert.Empty(off.Heard);
        Assert.Empty(child.Heard);
        // EventFired is raised once for the event, however many receivers heard it, and carries
        // the time, name and number from the clip.
        Assert.Equal(new AnimationEvent(0.5f, "Hit", 3), Assert.Single(fired));
    }

    /// <summary>
    /// The second animator is switched while the first is delivering its event, and the result must
    /// be the same as if all animators were visited in order and checked on their turn.
    /// </summary>
    [Theory]
    [InlineData(true, false)]   // switched on by the object: sampled in its turn the same frame
    [InlineData(true, true)]    // switched on by its own flag
    [InlineData(false, false)]  // switched off: not sampled from that frame on
    public void An_animator_switched_by_an_earlier_ones_event_is_sampled_as_a_walk_of_all_would(bool on, bool byFlag)
    {
        using var m = Build();
        var other = m.T.Create("Other");
        var later = other.AddComponent(new Animator { Controller = Controller() });
        later.Play("Blink", 1, 0f);
        m.T.Frames(2);
        // Starts the later animator in the opposite condition, so that the event really changes
        // something.
        if (on)
        {
            if (byFlag)
            {
                later.Enabled = false;
            }
            else
            {
                other.SetActive(false);
            }
        }
        m.T.Frames(2);
        float? atHit = null;
        m.Receiver.Then = e =>
        {
            if (e.Function == "Hit")
            {
                // Reads the later animator's time before switching it, giving the base for the two
                // comparisons at the end.
                atHit = later.NormalizedTime(1);
                if (byFlag)
                {
                    later.Enabled = on;
                }
                else
                {
                    other.SetActive(on);
                }
            }
        };
        m.Animator.Play("Attack");
        for (int f = 0; f < 60 && atHit is null; f++)
        {
            m.T.Frames(1);
        }
        // The later animator comes after the one whose event switched it, in the same phase.
        const float Step = 1f / 60f;
        Assert.NotNull(atHit);
        // Switched on, it still gets its turn in this frame and gains one step; switched off, it
        // gains none. Five frames later the totals are six steps and none.
        Assert.Equal(on ? atHit.Value + Step : atHit.Value, later.NormalizedTime(1), 4);
        m.T.Frames(5);
        Assert.Equal(on ? atHit.Value + 6 * Step : atHit.Value, later.NormalizedTime(1), 4);
    }

    [Fact]
    public void A_receiver_that_plays_another_state_stops_the_rest_of_the_old_states_events()
    {
        // Play is called from inside the event it answers. Ninety frames are 1.5 s, long enough
        // for Mid at 0.5 s to be heard if Blink were still running.
        using var m = Build();
        m.Receiver.Then = e =>
        {
            if (e.Function == "BlinkStart")
            {
                m.Animator.Play("Rest", 1);
            }
        };
        m.Animator.Play("Blink", 1, 0f);
        m.T.Frames(90);
        Assert.Equal(["BlinkStart"], m.Receiver.Heard);
        Assert.Equal("Rest", m.Animator.CurrentStateName(1));
    }

    [Fact]
    public void Layers_add_their_offsets_each_times_its_weight()
    {
        using var m = Build();
        m.Animator.SetBool("walking", true);
        m.Animator.Play("Walk", 0, 0.5f);
        m.Animator.Play("Blink", 1, 0.5f);
        m.T.Frames(1);
        // Walk at its peak adds 1 to the resting 2. Blink at half time multiplies only the head's
        // y scale by 0.5, so 2 becomes 1 while x and z keep 2.
        Assert.Equal(3f, m.Body.Transform.LocalPosition.Y, 4);
        Assert.Equal(new Vector3(2f, 1f, 2f), m.Head.Transform.LocalScale);
        m.Animator.Play("On", 2);
        // Walk is played again to hold it at its peak for this frame, so the only change is the
        // bob layer: 0.25 times its weight 0.5 adds 0.125, giving 3.125.
        m.Animator.Play("Walk", 0, 0.5f);
        m.T.Frames(1);
        Assert.Equal(3.125f, m.Body.Transform.LocalPosition.Y, 4);
        // The bool is cleared first, or Idle would go straight back to Walk. With clipless states
        // in all three layers, one frame must restore the built pose.
        m.Animator.SetBool("walking", false);
        m.Animator.Play("Idle", 0);
        m.Animator.Play("Off", 2);
        m.Animator.Play("Rest", 1);
        m.T.Frames(1);
        Assert.Equal(new Vector3(0, 2, 0), m.Body.Transform.LocalPosition);
        Assert.Equal(new Vector3(2f), m.Head.Transform.LocalScale);
    }

    [Fact]
    public void A_crossfade_blends_the_two_states_over_its_duration()
    {
        using var m = Build(crossfade: 0.5f);
        m.Animator.SetBool("walking", true);
        m.Animator.Play("Walk", 0, 0.5f);
        m.T.Frames(1);
        m.Animator.SetBool("walking", false);
        m.T.Frames(1);
        // The target counts as the current state as soon as the fade begins; IsInTransition tells
        // that the blend is still going on.
        Assert.Equal("Idle", m.Animator.CurrentStateName(0));
        Assert.True(m.Animator.IsInTransition(0));
        // Fifteen frames are half of the 0.5 s fade, so the body must lie between its resting 2
        // and the peak 3. Twenty more go past the end, and only Idle is left.
        m.T.Frames(15);
        float y = m.Body.Transform.LocalPosition.Y;
        Assert.InRange(y, 2.2f, 2.8f);
        m.T.Frames(20);
        Assert.False(m.Animator.IsInTransition(0));
        Assert.Equal(2f, m.Body.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Parts_not_driven_keep_what_other_code_sets()
    {
        using var m = Build();
        m.Animator.SetBool("walking", true);
        m.Animator.Play("Walk");
        m.T.Frames(1);
        // Walk drives only the body's y, so an x set from outside must survive the next sample.
        m.Body.Transform.LocalPosition = new Vector3(5, 0, 0);
        m.T.Frames(1);
        Assert.Equal(5f, m.Body.Transform.LocalPosition.X);
    }

    [Theory]
    [InlineData("to")]
    [InlineData("from")]
    [InlineData("parameter")]
    [InlineData("default")]
    public void A_controller_naming_what_does_not_exist_is_refused_with_the_name(string broken)
    {
        // Adds one bad name to an otherwise valid controller, so the refusal can only come from
        // that name.
        var c = Controller();
        var layer = c.Layers[0];
        string name = "Nowhere";
        switch (broken)
        {
            case "to": layer.Transitions.Add(new AnimatorTransition { From = "Idle", To = name }); break;
            case "from": layer.Transitions.Add(new AnimatorTransition { From = name, To = "Idle" }); break;
            case "parameter": layer.Transitions.Add(new AnimatorTransition { To = "Idle", Conditions = [(name, true)] }); break;
            case "default": layer.DefaultState = name; break;
        }
        // Names are checked when the controller is assigned, so a typing mistake stops the setup
        // instead of showing up when the state is needed. The message has to give both the missing
        // name and the controller's.
        var e = Assert.Throws<InvalidOperationException>(() => new Animator { Controller = c });
        Assert.Contains(name, e.Message);
        Assert.Contains("monster", e.Message);
    }

    [Fact]
    public void String_to_hash_is_stable_and_unknown_names_are_harmless()
    {
        Assert.Equal(Animator.StringToHash("Walk"), Animator.StringToHash("Walk"));
        Assert.NotEqual(Animator.StringToHash("Walk"), Animator.StringToHash("walk"));
        // The number is larger than int.MaxValue, so the constant cast compiles only inside
        // unchecked, where it wraps to a negative value.
        Assert.Equal(unchecked((int)2166136261u), Animator.StringToHash(""));
        using var m = Build();
        // Setting an unknown bool does not create it, playing an unknown state leaves the current
        // one, and asking for a layer that is not there gives null. A caller therefore gets no
        // exception for a misspelt name.
        m.Animator.SetBool("nope", true);
        Assert.False(m.Animator.GetBool("nope"));
        m.Animator.Play("Nope");
        Assert.Equal("Idle", m.Animator.CurrentStateName(0));
        Assert.Null(m.Animator.CurrentStateName(9));
    }

    [Fact]
    public void An_animator_on_a_ui_object_just_animates_its_transform()
    {
        using var t = new TestRuntime();
        var panel = t.Create("Panel");
        var controller = new AnimatorController
        {
            Name = "pulse",
            Layers =
            [
                new AnimatorLayer
                {
                    // No DefaultState is given, yet the layer's only state must be running after
                    // the first frame, as the time check below shows.
                    Name = "Base",
                    States = [new AnimatorState { Name = "Pulse", Clip = new AnimationClip { Length = 1f, Loop = true, Tracks = [new("", AnimatedProperty.ScaleUniform, Bump)] } }],
                },
            ],
        };
        var animator = panel.AddComponent(new Animator { Controller = controller, RealTime = true });
        // Stops game time. The animator must still advance, because RealTime makes it follow the
        // unscaled clock, as a panel over a paused game needs.
        t.Runtime.Clock.TimeScale = 0f;
        // The first frame enters the default state at 0; thirty more reach half way.
        t.Frames(31);
        Assert.Equal(0.5f, animator.NormalizedTime(0), 3);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 3);
    }
}
