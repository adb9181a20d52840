/*
 * Checks GameRandom for repeatable sequences from a seed and for the bounds of its integer and
 * float ranges.
 */
namespace Haunt.Engine.Tests.Core;

public class RandomTests
{
    [Fact]
    public void SameSeedSameSequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (var i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
        Assert.NotEqual(new GameRandom(1).NextUInt(), new GameRandom(2).NextUInt());
    }

    [Fact]
    public void IntRangeExcludesTheTopAndFloatRangeStaysInside()
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var n = r.Range(0, 3);
            Assert.InRange(n, 0, 2);
            seen.Add(n);
            Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
        }
        // 2000 draws from three values make a missing one practically impossible, and the fixed
        // seed keeps the result the same in each run.
        Assert.Equal(3, seen.Count);
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(2f, r.Range(2f, 2f));
    }
}
