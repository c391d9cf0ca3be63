/*
 * Checks that a slot store keeps one value per type, apart from what other stores hold, and that
 * it can clear, require and create values. The growth test relies on generic recursion: Fill wraps
 * its type argument in one more Nest per call, and Check walks the same nesting against the list
 * Fill made.
 */
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Tests.Scenes;

public class SlotStoreTests
{
    private sealed class Level
    {
        public int Row { get; set; }
    }

    private sealed class Other;

    [Fact]
    public void Each_type_has_its_own_slot_in_each_store()
    {
        var a = new SlotStore();
        var b = new SlotStore();
        Assert.Null(a.Get<Level>());

        var level = new Level { Row = 4 };
        a.Set(level);
        a.Set(new Other());

        Assert.Same(level, a.Get<Level>());
        Assert.Same(level, a.Require<Level>());
        Assert.Null(b.Get<Level>());
        // The type argument is spelled out because a bare null gives the compiler nothing to infer
        // it from.
        a.Set<Level>(null);
        Assert.Null(a.Get<Level>());
        Assert.NotNull(a.Get<Other>());
    }

    [Fact]
    public void Get_or_add_makes_the_value_once()
    {
        var store = new SlotStore();
        var first = store.GetOrAdd<Level>();
        first.Row = 9;
        Assert.Same(first, store.GetOrAdd<Level>());
        Assert.Equal(9, store.Require<Level>().Row);
    }

    [Fact]
    public void Requiring_a_missing_value_names_its_type()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new SlotStore().Require<Level>());
        Assert.Contains(nameof(Level), e.Message);
    }

    [Fact]
    public void A_store_takes_more_types_than_it_starts_with_room_for()
    {
        var store = new SlotStore();
        var made = new List<object>();
        Fill<Other>(store, 40, made);
        // Depths 40 down to 0 visit 41 types, so the last call has index 40 and returns 41.
        Assert.Equal(41, Check<Other>(store, 40, made, 0));
        // The full store already holds a value of this type, yet a fresh store must answer null
        // for it.
        Assert.Null(new SlotStore().Get<Nest<Nest<Other>>>());
    }

    private static void Fill<T>(SlotStore store, int depth, List<object> made)
        where T : class, new()
    {
        made.Add(store.GetOrAdd<T>());
        if (depth > 0)
        {
            Fill<Nest<T>>(store, depth - 1, made);
        }
    }

    private static int Check<T>(SlotStore store, int depth, List<object> made, int at)
        where T : class
    {
        Assert.Same(made[at], store.Get<T>());
        return depth > 0 ? Check<Nest<T>>(store, depth - 1, made, at + 1) : at + 1;
    }

    private sealed class Nest<T>;
}
