using Ragblade.Engine.Physics;

namespace Ragblade.Engine.Tests.Physics;

public class PairKeyTests
{
    // The key's own id is 40: ids from 8 to 71 are kept as bits, the rest in a list.
    public static TheoryData<int[], int, int[]> Removals => new()
    {
        { [39, 41, 42, 8, 71], 41, [39, 42, 8, 71] },
        { [39, 41, 42, 8, 71], 8, [39, 41, 42, 71] },
        { [39, 41, 42, 8, 71], 71, [39, 41, 42, 8] },
        { [7, 72, 500, 41], 72, [7, 500, 41] },
        { [7, 72, 500, 41], 7, [72, 500, 41] },
        { [7, 41], 9, [7, 41] },
        { [7, 41], 73, [7, 41] },
        { [], 41, [] },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Removing_an_id_keeps_exactly_the_others(int[] added, int removed, int[] kept)
    {
        var key = new SphereCollider().Pair;
        key.Id = 40;
        foreach (var id in added)
        {
            key.Add(id);
        }

        key.Remove(removed);

        Assert.Equal(kept.Length, key.IgnoredCount);
        Assert.All(kept, id => Assert.True(key.Ignores(id)));
        Assert.False(key.Ignores(removed));

        // Neighbours of every id, on both sides of each edge of the bits, stay unignored.
        var others = added.Concat([removed]).SelectMany(id => new[] { id - 1, id + 1 }).Except(kept);
        Assert.All(others, id => Assert.False(key.Ignores(id)));
    }

    [Fact]
    public void Removing_twice_counts_once()
    {
        var key = new SphereCollider().Pair;
        key.Id = 40;
        key.Add(41);
        key.Add(900);
        key.Remove(41);
        key.Remove(41);
        key.Remove(900);
        key.Remove(900);

        Assert.Equal(0, key.IgnoredCount);
        Assert.False(key.Ignores(41));
        Assert.False(key.Ignores(900));
    }
}
