/*
 * Checks TestShard by calling Pick for the shares of a split over one fixed list of places, and
 * Parse on sample texts. The cost function handed to Pick steers each dealing test: Flat makes
 * classes equal, while a local Cost makes one class heavy.
 */
using Divuvo.Tests.Support;

namespace Divuvo.Tests.TestShards;

public sealed class TestShardTests
{
    /// <summary>
    /// Repeated entries act as several cases of one class. Class names must stay unique across
    /// collections, because shareOfClass is keyed by class alone.
    /// </summary>
    private static readonly TestPlace[] s_cases =
    [
        Alone("B"), Alone("A"), Alone("A"), Alone("C"),
        Shared("ShipDataStatics", "D"), Shared("ShipDataStatics", "E"), Shared("ShipDataStatics", "E"),
        Shared("ShipDataStatics", "F"), Shared("ShipDataStatics", "G"), Shared("Test collection for H", "H"),
        Shared("Test collection for I", "I"), Alone("J", "Localisation"),
    ];

    private static TestPlace Alone(string name, string collection = "Game window") => new(collection, name, true);

    private static TestPlace Shared(string collection, string name) => new(collection, name, false);

    private static double Flat(TestPlace place) => 1;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(20)]
    public void EveryCaseRunsInExactlyOneShareAndAClassIsNeverSplit(int count)
    {
        var seen = new List<TestPlace>();
        var shareOfClass = new Dictionary<string, int>();
        for (int index = 1; index <= count; index++)
        {
            foreach (var c in new TestShard(index, count).Pick(s_cases, c => c, Flat))
            {
                seen.Add(c);
                // The first sighting records the share and compares it with itself; a later
                // sighting in another share fails.
                Assert.Equal(index, shareOfClass.TryAdd(c.Class, index) ? index : shareOfClass[c.Class]);
            }
        }

        // Sorting removes the dealing order, so only a lost or doubled case differs. With 20
        // shares for ten classes, some shares must be empty.
        Assert.Equal(s_cases.OrderBy(c => c.Class), seen.OrderBy(c => c.Class));
    }

    [Fact]
    public void EachSerialCollectionIsDealtEvenly()
    {
        for (int index = 1; index <= 2; index++)
        {
            // Distinct turns cases into classes: A, B, C, J run alone and D to G share
            // ShipDataStatics, so two shares get two of each.
            var mine = new TestShard(index, 2).Pick(s_cases, c => c, Flat).Distinct().ToList();
            Assert.Equal(2, mine.Count(c => c.RunsAlone));
            Assert.Equal(2, mine.Count(c => c.Collection == "ShipDataStatics"));
        }
    }

    // A chain's classes add up in a process, so one heavy class should have a share to itself while the light ones
    // fill the others; dealt by count, the heavy one's share would also get light ones and run longest.
    [Theory]
    [InlineData(2, "A|B,C,J")]
    [InlineData(3, "A|B|C,J")]
    public void AHeavyClassIsBalancedByCostNotByCount(int count, string dealt)
    {
        var shares = dealt.Split('|').Select(s => s.Split(',')).ToArray();
        // B, C and J cost 9, 8 and 6, so even together (23) they stay below A's 30. In three
        // shares, J joins C (8) rather than B (9).
        double Cost(TestPlace p) => p.Class == "A" ? 30 : p.RunsAlone ? 10 - (p.Class[0] % 5) : 1;
        for (int index = 1; index <= count; index++)
        {
            var alone = new TestShard(index, count).Pick(s_cases, c => c, Cost).Where(c => c.RunsAlone)
                .Select(c => c.Class).Distinct().Order();
            Assert.Equal(shares[index - 1], alone);
        }
    }

    [Fact]
    public void AChainOfItsOwnIsBalancedByCostToo()
    {
        // E, F and G total 3 against D's 50, so D keeps its share free of them.
        double Cost(TestPlace p) => p.Class == "D" ? 50 : 1;
        var first = new TestShard(1, 2).Pick(s_cases, c => c, Cost).Where(c => c.Collection == "ShipDataStatics")
            .Select(c => c.Class).Distinct().Order();
        Assert.Equal(["D"], first);
    }

    [Theory]
    [InlineData(null, 1, 1)]
    [InlineData("", 1, 1)]
    [InlineData("2/3", 2, 3)]
    [InlineData("1/1", 1, 1)]
    public void TheShareIsReadFromTheVariable(string? text, int index, int count) =>
        Assert.Equal(new TestShard(index, count), TestShard.Parse(text));

    /// <summary>
    /// These fail on range, on part count or on digits; "-1/2" fails because NumberStyles.None
    /// allows no sign.
    /// </summary>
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
