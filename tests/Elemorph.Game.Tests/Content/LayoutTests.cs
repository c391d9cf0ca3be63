using Elemorph.Game.Content;
using Elemorph.Game.Content.Data;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Content;

/// <summary>
/// Lanes composed from the authored pieces: every piece on its own and every layout of every
/// environment passes the same checks as an authored environment, with the fullest pen and a
/// boss; the shipped table gives every row a layout of its own.
/// </summary>
public class LayoutTests
{
    private static GameContent Shipped => GameWorld.Shipped;

    public static TheoryData<string, string> EnvironmentsAndPieces()
    {
        var data = new TheoryData<string, string>();
        foreach (var env in Shipped.Environments.Keys.Order(StringComparer.Ordinal))
        {
            foreach (var piece in Shipped.Pieces.Keys.Order(StringComparer.Ordinal))
            {
                data.Add(env, piece);
            }
        }
        return data;
    }

    public static TheoryData<string, string> EnvironmentsAndLayouts()
    {
        var data = new TheoryData<string, string>();
        foreach (var (id, env) in Shipped.Environments.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            foreach (var layout in env.layouts)
            {
                data.Add(id, layout.id);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EnvironmentsAndPieces))]
    public void Every_piece_laid_alone_in_every_environment_passes_the_checks(string env, string piece)
    {
        var source = Shipped.Environments[env];
        var alone = new LayoutData { id = "alone", pieces = [piece] };
        var f = LayoutComposer.Compose(source, alone, Shipped.Pieces, rivals: 0, boss: false);
        EnvironmentValidation.Validate(f, $"{env} with {piece}", env);
    }

    [Theory]
    [MemberData(nameof(EnvironmentsAndLayouts))]
    public void Every_layout_passes_the_checks_with_the_fullest_pen_and_a_boss_and_builds_a_level(string env, string layout)
    {
        var source = Shipped.Environments[env];
        var f = LayoutComposer.Compose(source, source.layouts.Single(l => l.id == layout), Shipped.Pieces, LayoutComposer.PenSlots, boss: true);
        EnvironmentValidation.Validate(f, $"{env} layout {layout}", env);
        Assert.Equal(LayoutComposer.PenSlots, f.enemies.Count(e => e.kind == "real"));
        Assert.Single(f.enemies, e => e.boss);
        // The arena, its pen and critters move with the gate; the start area stays where it was.
        float shift = f.gate.z - source.gate.z;
        Assert.Equal(source.arena.center[1] + shift, f.arena.center[1]);
        Assert.Equal(source.choices, f.choices);
        Assert.Equal(source.enemies.Where(e => e.kind == "harmless").Select(e => e.at[1] + shift), f.enemies.Where(e => e.kind == "harmless").Select(e => e.at[1]));

        using var world = new GameWorld();
        world.Load(scene => EnvironmentBuilder.Build(scene, null, f));
        world.Step(2);
        Assert.Equal(0, world.Runtime.ErrorCount);
    }

    [Fact]
    public void Every_environment_has_four_layouts_or_more_and_every_row_plays_a_lane_of_its_own()
    {
        Assert.All(Shipped.Environments.Values, e => Assert.True(e.layouts.Count >= 4, $"{e.id} has {e.layouts.Count} layouts"));
        var rows = Shipped.Levels.Levels;
        Assert.True(rows.Length >= 30, $"the table has {rows.Length} rows");
        var lanes = rows.Select(r => (r.EnvironmentId, r.LayoutId)).ToList();
        Assert.Equal(lanes.Count, lanes.Distinct().Count());
        // Every fifth row has a boss, and only those.
        Assert.All(rows.Select((r, k) => (r, k)), x => Assert.Equal(x.k % 5 == 4, x.r.Boss));
    }

    [Fact]
    public void The_rivals_of_the_pen_are_counted_and_placed_with_the_boss_in_front()
    {
        var fire = Shipped.Environments["fire"];
        var f = LayoutComposer.Compose(fire, null, Shipped.Pieces, rivals: 5, boss: true);
        var rivals = f.enemies.Where(e => e.kind == "real").ToList();
        Assert.Equal(5, rivals.Count);
        Assert.True(rivals[0].boss && rivals[0].scale > 1f);
        Assert.All(rivals.Skip(1), r => Assert.False(r.boss));
        Assert.Equal(rivals.Count, rivals.Select(r => (r.at[0], r.at[1])).Distinct().Count());
        // The environment the row started from is left as it was.
        Assert.Equal(3, fire.enemies.Count(e => e.kind == "real"));
        Assert.DoesNotContain(fire.enemies, e => e.boss);
    }
}
