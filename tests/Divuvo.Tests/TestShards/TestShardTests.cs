/*
 * Checks how a TestShard deals a list of cases among several test runs. Pick must hand each case
 * to one share while keeping a class whole and spreading each serial collection evenly, and Parse
 * must turn text such as "2/3" into a share or refuse it. The tests share one table of cases in
 * which classes A and E repeat, standing for classes with several cases.
 */
using Divuvo.Tests.Support;

namespace Divuvo.Tests.TestShards;

public sealed class TestShardTests
{
    private static readonly (string Collection, string Class)[] s_cases =
    [
        ("Game window", "B"), ("Game window", "A"), ("Game window", "A"), ("Game window", "C"),
        ("ShipDataStatics", "D"), ("ShipDataStatics", "E"), ("ShipDataStatics", "E"), ("ShipDataStatics", "F"),
        ("ShipDataStatics", "G"), ("Test collection for H", "H"), ("Test collection for I", "I"),
    ];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(20)]
    public void EveryCaseRunsInExactlyOneShareAndAClassIsNeverSplit(int count)
    {
        var seen = new List<(string Collection, string Class)>();
        var shareOfClass = new Dictionary<string, int>();
        for (int index = 1; index <= count; index++)
        {
            foreach (var c in new TestShard(index, count).Pick(s_cases, c => c))
            {
                seen.Add(c);
                // TryAdd succeeds at a class's first case, which then compares the index with
                // itself; a later case is held against the share recorded first.
                Assert.Equal(index, shareOfClass.TryAdd(c.Class, index) ? index : shareOfClass[c.Class]);
            }
        }

        // Repeats are kept on both sides, so a lost case and a case dealt twice both fail here.
        Assert.Equal(s_cases.OrderBy(c => c.Class), seen.OrderBy(c => c.Class));
    }

    [Fact]
    public void EachSerialCollectionIsDealtEvenly()
    {
        for (int index = 1; index <= 2; index++)
        {
            var mine = new TestShard(index, 2).Pick(s_cases, c => c).Distinct().ToList();
            // Distinct folds repeated cases into classes: three here, split 2 and 1, and four in
            // the other collection, split 2 and 2.
            Assert.InRange(mine.Count(c => c.Collection == "Game window"), 1, 2);
            Assert.InRange(mine.Count(c => c.Collection == "ShipDataStatics"), 2, 2);
        }
    }

    [Theory]
    [InlineData(null, 1, 1)]
    [InlineData("", 1, 1)]
    [InlineData("2/3", 2, 3)]
    [InlineData("1/1", 1, 1)]
    public void TheShareIsReadFromTheVariable(string? text, int index, int count) =>
        Assert.Equal(new TestShard(index, count), TestShard.Parse(text));

    [Theory]
    [InlineData("0/3")]
    [InlineData("4/3")]
    [InlineData("3")]
    [InlineData("1/0")]
    [InlineData("-1/2")]
    [InlineData("a/b")]
    [InlineData("1/2/3")]
    public void AMisspeltShareIsRefusedRatherThanRunningADifferentShare(string text) =>
        Assert.Throws<ArgumentException>(() => TestShard.Parse(text));
}
