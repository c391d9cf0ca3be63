using System.Numerics;
using Elemorph.Engine.Navigation;
using Elemorph.Engine.Particles;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Scenes;

[Collection(RunsAlone.Name)]
public class TemplateReserveTests
{
    /// <summary>A critter like the game's: a body, an agent, an effect, and a probe journaling its hooks.</summary>
    private static (Template Template, List<string> Journal, Func<int> Builds) Critter(bool journaled = true)
    {
        var journal = new List<string>();
        int builds = 0;
        var template = new Template("critter", (scene, parent) =>
        {
            builds++;
            var root = new SceneObject(scene, "Critter", parent);
            root.AddComponent<RigidBody>();
            root.AddComponent(new SphereCollider { Radius = 0.4f });
            root.AddComponent<NavAgent>();
            if (journaled)
            {
                root.AddComponent(new Probe { Journal = journal, Label = $"c{builds}" });
            }
            new SceneObject(scene, "Fx", root.Transform).AddComponent(new ParticleEffect { Burst = 20, MaxParticles = 40, PlayOnEnable = false });
            return root;
        });
        return (template, journal, () => builds);
    }

    [Fact]
    public void Taken_copies_come_in_build_order_at_their_place_and_start_only_once_taken()
    {
        using var t = new TestRuntime();
        var (template, journal, builds) = Critter();
        var reserve = new TemplateReserve(template);
        reserve.Fill(t.Active, 3);
        t.Frames(2);
        Assert.Equal(3, builds());
        Assert.Equal(["c1.created", "c1.enable", "c1.disable", "c2.created", "c2.enable", "c2.disable", "c3.created", "c3.enable", "c3.disable"], journal);
        journal.Clear();

        var first = reserve.Take(t.Active, new Vector3(3, 0, 4), Quaternion.Identity);
        Assert.True(first.ActiveSelf);
        Assert.Equal(new Vector3(3, 0, 4), first.Transform.Position);
        t.Frames(1);
        Assert.Equal(["c1.enable", "c1.start", "c1.update", "c1.late"], journal);
        Assert.Equal(2, reserve.Parked);
        Assert.Equal(3, builds());
    }

    [Fact]
    public void An_empty_reserve_builds_on_demand_and_destroyed_copies_are_passed_over()
    {
        using var t = new TestRuntime();
        var (template, _, builds) = Critter();
        var reserve = new TemplateReserve(template);
        reserve.Fill(t.Active, 2);
        // A parked copy destroyed while it waits (say, by its own scene) is never handed out.
        t.Active.FindObjectOfType<Probe>(includeInactive: true)!.SceneObject.Destroy();
        t.Frames(1);

        var a = reserve.Take(t.Active, Vector3.Zero, Quaternion.Identity);
        var b = reserve.Take(t.Active, Vector3.One, Quaternion.Identity);
        Assert.True(a.IsAlive() && b.IsAlive());
        Assert.NotSame(a, b);
        Assert.Equal(3, builds());
        Assert.Equal(1, reserve.BuiltOnDemand);
        Assert.Equal(0, reserve.Parked);
    }

    [Fact]
    public void A_meal_and_a_top_up_from_the_reserve_allocate_nothing()
    {
        using var t = new TestRuntime();
        // No journal here: its own notes would allocate.
        var (template, _, _) = Critter(journaled: false);
        // The arena's crowd, there before the reserve is filled, as in a fight.
        var crowd = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            crowd.Add(template.Instantiate(t.Active, new Vector3(i * 2, 0, 5), Quaternion.Identity));
        }
        var reserve = new TemplateReserve(template);
        reserve.Fill(t.Active, 4);
        // Effects have played before in a fight (the first play makes the effects' scratch list).
        crowd[5].GetComponentInChildren<ParticleEffect>()!.Play();
        t.Frames(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++)
        {
            // One is eaten, another comes in and shows its effect.
            crowd[i].Destroy();
            reserve.Take(t.Active, new Vector3(i * 2, 0, -5), Quaternion.Identity).GetComponentInChildren<ParticleEffect>()!.Play();
            t.Frames(2);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, reserve.BuiltOnDemand);
    }
}
