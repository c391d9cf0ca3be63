/*
 * Runs small scenes through the physics step and checks which trigger entries reach the objects
 * involved. Each test creates its own TestRuntime, builds objects with colliders and
 * TriggerRecorder components, moves them by writing transforms or by letting a body fall, and
 * advances with Frames before it reads the recorded names. A position write is only seen by
 * physics when a frame runs, so the order of write, frame and assertion carries the meaning of a
 * test. Recorders can also run a callback during the entry itself, which the tests use to change
 * the scene while physics is still reporting.
 */
using System.Numerics;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Ways for the mover to meet the pickup. The value decides whether the mover gets a body,
    /// where it starts and which script of moves runs, so a new member needs a case in the switch
    /// and a row of test data, or it would only run the two settling frames.
    /// </summary>
    public enum Motion
    {
        PassThrough,
        StayInside,
        LeaveAndReturn,
        DisableAndReenableInside,
        DeactivateAndReactivateInside,
        MovedByParent,
        KinematicBodyWrites,
        StaticColliderMovedIn,
        BothStaticOverlappingFromStart,
        DynamicBodyFallsIn,
    }

    /// <summary>
    /// The number is the count of contact starts and not of frames in contact. Staying inside for
    /// twenty frames gives 1, while leaving and coming back, or being switched off and on inside,
    /// gives 2. Two bodiless colliders that overlap from the first frame give 0, yet a bodiless one
    /// moved in later gives 1.
    /// </summary>
    [Theory]
    [InlineData(Motion.PassThrough, 1)]
    [InlineData(Motion.StayInside, 1)]
    [InlineData(Motion.LeaveAndReturn, 2)]
    [InlineData(Motion.DisableAndReenableInside, 2)]
    [InlineData(Motion.DeactivateAndReactivateInside, 2)]
    [InlineData(Motion.MovedByParent, 1)]
    [InlineData(Motion.KinematicBodyWrites, 1)]
    [InlineData(Motion.StaticColliderMovedIn, 1)]
    [InlineData(Motion.BothStaticOverlappingFromStart, 0)]
    [InlineData(Motion.DynamicBodyFallsIn, 1)]
    public void Entry_is_reported_once_per_contact_start(Motion motion, int expected)
    {
        using var t = new TestRuntime();
        var pickup = t.Create("pickup").At(new Vector3(0, 0, 0));
        pickup.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) });
        var pickupLog = pickup.AddComponent<TriggerRecorder>();

        var rig = t.Create("rig");
        var mover = t.Create("mover", rig.Transform).At(new Vector3(-5, 0, 0));
        var capsule = mover.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.6f });
        var moverLog = mover.AddComponent<TriggerRecorder>();
        // The two static cases get a collider without a body.
        if (motion is not (Motion.StaticColliderMovedIn or Motion.BothStaticOverlappingFromStart))
        {
            // PassThrough uses a dynamic body with gravity off, so it keeps to the height of the
            // path written for it. Only DynamicBodyFallsIn is both dynamic and pulled down; the
            // others are kinematic.
            mover.AddComponent(new RigidBody { IsKinematic = motion is not (Motion.DynamicBodyFallsIn or Motion.PassThrough), UseGravity = motion != Motion.PassThrough });
        }
        if (motion == Motion.BothStaticOverlappingFromStart)
        {
            // Placed before any frame has run, so physics never sees this pair apart.
            mover.Transform.Position = Vector3.Zero;
        }
        if (motion == Motion.DynamicBodyFallsIn)
        {
            mover.Transform.Position = new Vector3(0, 5, 0);
        }
        // Lets physics take in the starting layout first, so that later moves count as changes
        // from a known state.
        t.Frames(2);

        void Put(float x)
        {
            if (motion == Motion.MovedByParent)
            {
                // The mover sits at -5 under the rig, so the rig goes to x + 5 to bring it to x:
                // for x = 0 the rig stands at 5 and the mover at 0. The mover's own local position
                // is never written in this case.
                rig.Transform.Position = new Vector3(x + 5, 0, 0);
            }
            else
            {
                mover.Transform.Position = new Vector3(x, 0, 0);
            }
            // One frame per write, so that physics sees each position on the path.
            t.Frames(1);
        }

        switch (motion)
        {
            case Motion.PassThrough:
            case Motion.MovedByParent:
            case Motion.KinematicBodyWrites:
                // Walks from -5 to 5 in 41 positions. A step of 0.25 is smaller than the capsule's
                // width of 0.8, so the path cannot jump over the trigger, and several steps in a
                // row overlap it, which would show up as extra entries if contacts were counted
                // per frame. 0.25 is exact in binary, so the loop does reach 5.
                for (float x = -5; x <= 5; x += 0.25f)
                {
                    Put(x);
                }
                break;
            case Motion.StayInside:
            case Motion.StaticColliderMovedIn:
                Put(0);
                t.Frames(20);
                break;
            case Motion.LeaveAndReturn:
                Put(0);
                // Leaving has to end the contact, or the return would not count as a second start.
                Put(-5);
                Put(0);
                t.Frames(5);
                break;
            case Motion.DisableAndReenableInside:
                Put(0);
                // Switching the collider off has to end the contact though nothing moves. The
                // frames in between let physics notice before it comes back.
                capsule.Enabled = false;
                t.Frames(3);
                capsule.Enabled = true;
                t.Frames(3);
                break;
            case Motion.DeactivateAndReactivateInside:
                Put(0);
                mover.SetActive(false);
                t.Frames(3);
                mover.SetActive(true);
                t.Frames(3);
                break;
            case Motion.BothStaticOverlappingFromStart:
                t.Frames(10);
                break;
            case Motion.DynamicBodyFallsIn:
                // No position is written here: the fall from y = 5 alone has to bring the body
                // into the trigger.
                t.Frames(90);
                break;
        }

        // Both sides are told of a contact, so the two logs must have the same length, and each
        // names the other object.
        Assert.Equal(expected, pickupLog.Entries.Count);
        Assert.Equal(expected, moverLog.Entries.Count);
        Assert.All(pickupLog.Entries, n => Assert.Equal("mover", n));
        Assert.All(moverLog.Entries, n => Assert.Equal("pickup", n));
    }

    [Fact]
    public void Entry_reaches_the_attached_body_object_when_the_collider_is_on_a_child()
    {
        using var t = new TestRuntime();
        var door = t.Create("door");
        door.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) });
        var player = t.Create("player").At(new Vector3(-4, 0, 0));
        // The body is on the root and the only collider on its child, so a contact has two objects
        // to tell: the one with the collider and the one with the body.
        player.AddComponent(new RigidBody { IsKinematic = true });
        var rootLog = player.AddComponent<TriggerRecorder>();
        var feet = t.Create("feet", player.Transform);
        feet.AddComponent(new SphereCollider { Radius = 0.3f });
        var feetLog = feet.AddComponent<TriggerRecorder>();
        // A first frame with the player at -4, so the move to the origin is a real entry.
        t.Frames(1);
        player.Transform.Position = Vector3.Zero;
        t.Frames(1);
        Assert.Equal(["door"], rootLog.Entries);
        Assert.Equal(["door"], feetLog.Entries);
    }

    [Fact]
    public void A_disabled_door_collider_stops_counting_entries()
    {
        using var t = new TestRuntime();
        var door = t.Create("door");
        var box = door.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) });
        var log = door.AddComponent<TriggerRecorder>();
        // Switches the collider off from inside its own entry callback, while physics is still
        // handling that contact.
        log.OnEnter = _ => box.Enabled = false;
        var a = t.Create("a").At(new Vector3(-5, 0, 0));
        a.AddComponent(new SphereCollider());
        a.AddComponent(new RigidBody { IsKinematic = true });
        var b = t.Create("b").At(new Vector3(5, 0, 0));
        b.AddComponent(new SphereCollider());
        b.AddComponent(new RigidBody { IsKinematic = true });
        t.Frames(1);
        a.Transform.Position = Vector3.Zero;
        t.Frames(2);
        b.Transform.Position = Vector3.Zero;
        t.Frames(2);
        // The second sphere reaches the same spot after the box was switched off, so it must leave
        // no entry.
        Assert.Equal(["a"], log.Entries);
    }

    [Fact]
    public void Destroying_and_reparenting_during_trigger_callbacks_is_safe()
    {
        using var t = new TestRuntime();
        var pickups = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var p = t.Create($"pickup{i}").At(new Vector3(i * 0.2f, 0, 0));
            p.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.5f });
            var log = p.AddComponent<TriggerRecorder>();
            // p is declared inside the loop, so each callback destroys its own pickup. The pickups
            // lie 0.2 apart with radius 0.5, so they overlap and several can be destroyed during
            // one step.
            log.OnEnter = _ => p.Destroy();
            pickups.Add(p);
        }
        var victim = t.Create("victim").At(new Vector3(0.2f, 0, 0));
        var victimBody = victim.AddComponent(new RigidBody { IsKinematic = true });
        var victimCapsule = victim.AddComponent(new CapsuleCollider());
        var eater = t.Create("eater").At(new Vector3(-5, 0, 0));
        eater.AddComponent(new RigidBody { IsKinematic = true });
        eater.AddComponent(new CapsuleCollider());
        var mouth = t.Create("mouth", eater.Transform);
        var eaterLog = eater.AddComponent<TriggerRecorder>();
        eater.AddComponent(new SphereCollider { IsTrigger = true, Radius = 1f });
        eaterLog.OnEnter = other =>
        {
            // The alive check makes this run once: after the body is destroyed, a further entry
            // for the victim changes nothing.
            if (other.Name == "victim" && victimBody.IsAlive())
            {
                victimBody.DestroySelf();
                victimCapsule.Enabled = false;
                victim.Transform.SetParent(mouth.Transform);
            }
        };
        t.Frames(1);
        eater.Transform.Position = Vector3.Zero;
        t.Frames(3);
        // Exceptions thrown in hooks are caught and counted by the runtime, so a failure inside a
        // callback would show only here.
        Assert.Equal(0, t.Runtime.ErrorCount);
        Assert.All(pickups, p => Assert.False(p.IsAlive()));
        Assert.Contains("victim", eaterLog.Entries);
        Assert.Same(mouth.Transform, victim.Transform.Parent);
        // The eater's body is the one left: the victim's was destroyed and the pickups had none.
        Assert.Equal(1, t.Scene.Physics.BodyCount);
    }

    [Fact]
    public void Nothing_is_reported_or_moved_while_game_time_stands_still()
    {
        using var t = new TestRuntime();
        var trigger = t.Create("trigger");
        trigger.AddComponent(new BoxCollider { IsTrigger = true });
        var log = trigger.AddComponent<TriggerRecorder>();
        var ball = t.Create("ball").At(new Vector3(0, 3, 0));
        var body = ball.AddComponent(new RigidBody { Velocity = new Vector3(1, 0, 0) });
        ball.AddComponent(new SphereCollider());
        t.Frames(1);
        var before = ball.Transform.Position;
        t.Runtime.Clock.TimeScale = 0f;
        // Put inside the trigger while time is stopped: the write itself must stand, but the
        // contact may not be reported yet.
        ball.Transform.Position = Vector3.Zero;
        t.Frames(10);
        Assert.Empty(log.Entries);
        Assert.Equal(Vector3.Zero, ball.Transform.Position);
        // Shows that the ball was somewhere else before, so the check above is not met by a ball
        // that never moved.
        Assert.NotEqual(before, ball.Transform.Position);
        t.Runtime.Clock.TimeScale = 1f;
        t.Frames(1);
        // The overlap made during the stop is reported by the first frame with running time, and
        // the body still has nearly its starting speed of 1.
        Assert.Single(log.Entries);
        Assert.True(body.Velocity.X > 0.9f);
    }

    [Fact]
    public void A_player_kept_across_loads_meets_the_level_it_is_in()
    {
        using var t = new TestRuntime();
        var player = t.Create("player").At(new Vector3(-5, 0, 0));
        player.AddComponent(new RigidBody { IsKinematic = true });
        player.AddComponent(new CapsuleCollider());
        var playerLog = player.AddComponent<TriggerRecorder>();
        // Puts the player in the persistent scene, so it and the level's colliders belong to
        // different physics worlds, which still have to report contacts to each other.
        player.DontDestroyOnLoad();
        t.Runtime.Scenes.Register(2, "level", s =>
        {
            var pickup = s.CreateObject("pickup");
            pickup.AddComponent(new SphereCollider { IsTrigger = true });
            s.CreateObject("wall").At(new Vector3(0, 0, 5)).AddComponent(new BoxCollider { Size = new Vector3(4, 4, 1) });
        });
        var level = t.Runtime.Scenes.LoadNow(2);
        t.Frames(1);
        player.Transform.Position = Vector3.Zero;
        t.Frames(2);
        Assert.Equal(["pickup"], playerLog.Entries);
        // Each side's world sees the other's colliders.
        Assert.True(t.Runtime.Scenes.Persistent.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, out var hit));
        Assert.Equal("wall", hit.Collider.Name);
        // The same check from the level's side: the ray along +Z must return the player's capsule
        // at the origin, not the pickup's trigger at the same point.
        Assert.True(level.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 10f, out hit));
        Assert.Equal("player", hit.Collider.Name);
    }
}
