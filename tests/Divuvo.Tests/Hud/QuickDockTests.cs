/*
 * Exercises the two quick slots, near and far, through a dock backed by an in-memory integer
 * store. Tests seed the store or pin tools, then call Resolve, which turns whatever is stored into
 * two different, allowed tools. The ship and plane profiles resolve separate pairs, and changing
 * profile reads the store again.
 */
using Divuvo.Host;
using Divuvo.Hud.Tools;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Tests.Hud;

/// <summary>The quick slots' rules: defaults, what a stored pair turns into, pinning and unpinning, the plane pair, and
/// the one validity range for what a slot may keep.</summary>
public sealed class QuickDockTests
{
    private const int FuseBomb = (int)DivuvoToolSelection.FuseBomb;
    private const int WaveDriver = (int)DivuvoToolSelection.WaveDriver;
    private const int Saw = (int)DivuvoToolSelection.Saw;

    /// <summary>
    /// Each slot is judged alone first, and a bad value falls back to that slot's default. If both
    /// then match, the far slot gives way: Saw/Saw becomes Saw/WaveDriver, but
    /// WaveDriver/WaveDriver becomes WaveDriver/FuseBomb, since the far default is already taken.
    /// </summary>
    public static TheoryData<string, int?, int?, int, int> StoredPairs => new()
    {
        // name, stored near, stored far, resolved near, resolved far
        { "fresh", null, null, FuseBomb, WaveDriver },
        { "a pinned pair", Saw, FuseBomb, Saw, FuseBomb },
        { "both the same", Saw, Saw, Saw, WaveDriver },
        { "both the far default", WaveDriver, WaveDriver, WaveDriver, FuseBomb },
        { "the hammer", (int)DivuvoToolSelection.Smash, Saw, FuseBomb, Saw },
        { "out of range", 999, -4, FuseBomb, WaveDriver },
        { "a tool the player catalogue does not offer", (int)DivuvoToolSelection.Balloons, Saw, FuseBomb, Saw },
    };

    [Theory]
    [MemberData(nameof(StoredPairs))]
    public void AStoredPairResolvesToTwoDifferentTools(string name, int? near, int? far, int expectedNear, int expectedFar)
    {
        var store = new Ints();
        // A null writes no key at all, so the dock meets a missing entry rather than a stored
        // zero.
        if (near is { } n)
        {
            store.Values[DivuvoQuickDock.ShipNearKey] = n;
        }

        if (far is { } f)
        {
            store.Values[DivuvoQuickDock.ShipFarKey] = f;
        }

        new DivuvoQuickDock(store).Resolve(out int resolvedNear, out int resolvedFar);
        Assert.True((expectedNear, expectedFar) == (resolvedNear, resolvedFar), name + ": got " + resolvedNear + "/" + resolvedFar);
    }

    [Fact]
    public void PinAndUnpinMoveToolsThroughTheSlotsAndStoreThem()
    {
        var store = new Ints();
        var dock = new DivuvoQuickDock(store);
        // Smash counts as contained although neither slot holds it, so pinning it is refused just
        // like pinning the already docked FuseBomb.
        Assert.False(dock.Pin((int)DivuvoToolSelection.Smash));
        Assert.False(dock.Pin(FuseBomb));
        Assert.True(dock.Contains((int)DivuvoToolSelection.Smash));
        Assert.False(dock.Unpin(FuseBomb)); // with the defaults docked there is no refill

        // Pinning puts Saw in the near slot, pushes FuseBomb to the far one and drops WaveDriver.
        // Unpinning Saw then brings the default pair back.
        Assert.True(dock.Pin(Saw));
        dock.Resolve(out int near, out int far);
        Assert.Equal((Saw, FuseBomb, Saw, FuseBomb), (near, far, store.Values[DivuvoQuickDock.ShipNearKey], store.Values[DivuvoQuickDock.ShipFarKey]));
        Assert.True(dock.Unpin(Saw));
        dock.Resolve(out near, out far);
        Assert.Equal((FuseBomb, WaveDriver), (near, far));

        // A tool the host does not offer now is not pinned.
        Assert.False(dock.Pin(Saw, available: id => id != Saw));
    }

    [Fact]
    public void ThePlaneProfileHasItsOwnPairAndSwitchingBackReloadsTheShipPair()
    {
        var store = new Ints();
        store.Values[DivuvoQuickDock.ShipNearKey] = Saw;
        var dock = new DivuvoQuickDock(store, planeFarDefault: () => (int)DivuvoToolSelection.Balloons);
        dock.UsePlaneProfile(true);
        dock.Resolve(out int near, out int far);
        Assert.Equal((DivuvoQuickDock.PlaneNearDefault, (int)DivuvoToolSelection.Balloons), (near, far));
        // Written straight to the store while the plane pair is in use, so the last assertion
        // passes only if switching back rereads the ship keys.
        store.Values[DivuvoQuickDock.ShipFarKey] = (int)DivuvoToolSelection.Thunderbolt;
        dock.UsePlaneProfile(false);
        dock.Resolve(out near, out far);
        Assert.Equal((Saw, (int)DivuvoToolSelection.Thunderbolt), (near, far));
    }

    [Fact]
    public void LabelsUseTheShortNameWhereThereIsOne()
    {
        Assert.Equal("quick_bomb", DivuvoQuickDock.ShortLabelKey(FuseBomb));
        // A tool without a short name gives null, and Label then uses the host's own tool label,
        // as the Saw check shows.
        Assert.Null(DivuvoQuickDock.ShortLabelKey(42));
        Assert.Equal(DivuvoHost.HudToolLabel(DivuvoToolSelection.Saw), DivuvoQuickDock.Label(Saw));
    }

    private sealed class Ints : IDivuvoIntPreferences
    {
        public Dictionary<string, int> Values { get; } = [];

        /// <summary>
        /// A missing key returns the caller's default, which is how the fresh case reaches the
        /// dock's defaults.
        /// </summary>
        public int GetInt(string key, int defaultValue) => Values.GetValueOrDefault(key, defaultValue);

        public void SetInt(string key, int value) => Values[key] = value;

        public void Save()
        {
        }
    }
}
