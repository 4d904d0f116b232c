/*
 * Drives the stores logic frame by frame against a fake world that records or refuses dents and a
 * fake plane whose state the tests set by hand. Fly wires the two together and runs one frame, so
 * the pylon points are already found when a test calls Drop. Drop only accepts the request; later
 * Step calls make the dents and then put the plane on its light law. The tests therefore read the
 * laden thrust before dropping and step at least once before checking the outcome.
 */
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Plane;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane.Looks;

/// <summary>The stores' rules over a plane and a world that only answer what they are told: who may drop, what a
/// refused dent costs, and what waits on a busy runtime.</summary>
public sealed class PlaneStoresTests
{
    private sealed class World : DivuvoPlaneStores.IHost
    {
        /// <summary>
        /// Holds accepted dents only, in the order they were taken, so a refused try leaves no
        /// trace here.
        /// </summary>
        public readonly List<Vector2> Dents = [];

        /// <summary>Dents refused before the world takes one; -1 refuses every one.</summary>
        public int Refuse;

        public bool RuntimeTransport { get; set; }

        public bool DentBusy { get; set; }

        public bool QueueDestroyAt(float x, float y, float radius)
        {
            if (Refuse != 0)
            {
                // A positive count runs down, so 2 refuses two calls and takes the third; -1 has 0
                // subtracted and never runs out.
                Refuse -= Refuse > 0 ? 1 : 0;
                return false;
            }

            Dents.Add(new Vector2(x, y));
            return true;
        }

        public bool StageDentOnMaterial(int point, float radius, out Vector2 drawn)
        {
            // The point's index stands in for its x. That matches the airframe's first row, where
            // point 2 lies at (2, 0), so both dent calls record the same place for the pylon
            // points used here.
            drawn = new Vector2(point, 0f);
            return QueueDestroyAt(point, 0f, radius);
        }
    }

    private sealed class Plane : DivuvoPlaneStores.IPlane
    {
        public bool Game { get; set; } = true;

        public bool Flying { get; set; } = true;

        public bool Impacted { get; set; }

        public bool LoadPending => false;

        public int Sessions { get; set; } = 1;

        public string PlaneId { get; set; } = "a4";

        public PlaneFlightLaw Law { get; } = new();

        public PlanePieces Pieces { get; } = new();
    }

    private const float Dt = 1f / 60f;

    /// <summary>A 4 x 5 airframe on a metre grid whose first <paramref name="pylons"/> points are painted in the pylon
    /// alloy.</summary>
    private static ShipRenderVertex[] Airframe(int pylons)
    {
        // Five points to a row: point 7 lands at x 2, y 1. Up to five pylon points therefore all
        // lie at y 0.
        var points = new ShipRenderVertex[20];
        for (int i = 0; i < points.Length; i++)
        {
            bool pylon = i < pylons;
            points[i] = new ShipRenderVertex
            {
                X = i % 5, Y = i / 5, ColorR = pylon ? 171f / 255f : 0.5f, ColorG = pylon ? 191f / 255f : 0.5f, ColorB = pylon ? 207f / 255f : 0.5f,
            };
        }

        return points;
    }

    private static (DivuvoPlaneStores Stores, World World, Plane Plane) Fly(string planeId = "a4", int pylons = 3)
    {
        var world = new World();
        var plane = new Plane { PlaneId = planeId };
        // The fake starts on the named plane's own profile, which gives the later thrust
        // comparisons their laden value.
        plane.Law.P = PlaneFlightLaw.ProfileOf(planeId);
        var stores = new DivuvoPlaneStores(world, plane);
        stores.Frame(new DivuvoFeatureFrame { DeltaSeconds = Dt });
        stores.Step(Dt, Airframe(pylons), 100);
        return (stores, world, plane);
    }

    [Theory]
    [InlineData("a4", true, false, true)]
    [InlineData("a4", false, false, false)]
    [InlineData("a4", true, true, false)]
    [InlineData("f5", true, false, false)]
    [InlineData("airliner", true, false, false)]
    public void OnlyAFlyingUnhurtPlaneWithStoresAboardMayDropThem(string planeId, bool flying, bool impacted, bool asked)
    {
        var (stores, _, plane) = Fly(planeId);
        plane.Flying = flying;
        plane.Impacted = impacted;
        Assert.Equal(asked, stores.Drop());
        // A refused drop must leave the stores where they were, and a plane that carries none must
        // report none aboard.
        Assert.Equal(PlaneFlightLaw.CarriesStores(planeId) && !asked, stores.Aboard);
    }

    [Fact]
    public void EveryPylonPointIsDentedOnceThenThePlaneFliesLightAndASecondAskIsRefused()
    {
        var (stores, world, plane) = Fly();
        float laden = plane.Law.P.ThrustToWeight;
        Assert.Equal(3, stores.PylonPoints);
        Assert.True(stores.Drop());
        // Asked again before any Step, so the request alone has to block a second one.
        Assert.False(stores.Drop(), "nothing is aboard once asked");
        stores.Step(Dt, Airframe(3), 100);
        Assert.True(stores.Dropped);
        Assert.Equal([new(0f, 0f), new(1f, 0f), new(2f, 0f)], world.Dents);
        Assert.True(plane.Law.P.ThrustToWeight > laden, "the light law flies");
        Assert.StartsWith("dropped blows=3 ", stores.Last);
        Assert.False(stores.Drop(), "dropped stores are not dropped again");
        // One more frame after the drop has ended must not dent the same points again.
        stores.Step(Dt, Airframe(3), 100);
        Assert.Equal(3, world.Dents.Count);
    }

    [Fact]
    public void AStoresPlaneWithNoPylonPaintedDentsNothingButFliesLightAtOnce()
    {
        var (stores, world, plane) = Fly(pylons: 0);
        float laden = plane.Law.P.ThrustToWeight;
        Assert.True(stores.Drop());
        stores.Step(Dt, Airframe(0), 100);
        Assert.True(stores.Dropped);
        Assert.Empty(world.Dents);
        Assert.True(plane.Law.P.ThrustToWeight > laden);
    }

    [Fact]
    public void ARefusedDentIsTriedAgainEachFrameAndAfterItsLastTryGivenUpWithItsLine()
    {
        using var capture = Log.Capture();
        var (stores, world, _) = Fly(pylons: 2);
        Assert.True(stores.Drop());

        // Two refusals cost two frames; the third try takes.
        world.Refuse = 2;
        // Both refusals fall on the first point. A refusal ends that frame's work, otherwise the
        // second point would use up the other refusal in the same frame and the drop would end a
        // frame early.
        for (int frame = 0; frame < 2; frame++)
        {
            stores.Step(Dt, Airframe(2), 100);
            Assert.False(stores.Dropped);
        }

        stores.Step(Dt, Airframe(2), 100);
        Assert.True(stores.Dropped);
        Assert.Equal(2, stores.Blows);
        Assert.Equal(0, stores.GivenUp);

        // A world that never takes the dent: each point is tried a bounded number of frames, then given up, and the
        // drop still ends so the plane is not held on its heavy law.
        var (never, refusing, plane) = Fly(pylons: 2);
        float laden = plane.Law.P.ThrustToWeight;
        refusing.Refuse = -1;
        Assert.True(never.Drop());
        int frames = 0;
        // The bound ends the loop even if the drop never finishes, so a failure shows in the
        // asserts below and not as a hang.
        for (; frames < 10 * DivuvoPlaneStores.DentTries && !never.Dropped; frames++)
        {
            never.Step(Dt, Airframe(2), 100);
        }

        Assert.True(never.Dropped);
        // The second point gets its first try in the very frame the first is given up, so one
        // frame is shared: with 3 tries each, the drop would end on frame 5, not 6.
        Assert.Equal(2 * DivuvoPlaneStores.DentTries - 1, frames);
        Assert.Equal(2, never.GivenUp);
        Assert.Equal(0, never.Blows);
        Assert.Empty(refusing.Dents);
        Assert.True(plane.Law.P.ThrustToWeight > laden);
        // The capture covers both halves of the test, but the first gives nothing up, so both
        // lines come from the refusing world.
        Assert.Equal(2, capture.Lines.Count(l => l.Text.StartsWith("DIVUVO_MVP_PLANE_STORES gave_up point=", StringComparison.Ordinal)
            && l.Text.EndsWith(" tries=" + DivuvoPlaneStores.DentTries, StringComparison.Ordinal)));
    }

    [Fact]
    public void OnTheOwnedRuntimeNoDentIsMadeWhileItsDestroyRoadIsBusy()
    {
        var (stores, world, _) = Fly(pylons: 1);
        world.RuntimeTransport = true;
        world.DentBusy = true;
        Assert.True(stores.Drop());
        for (int frame = 0; frame < 5; frame++)
        {
            stores.Step(Dt, Airframe(1), 100);
        }

        // The world refuses nothing here, so an empty list shows that no dent was even asked for
        // while the road was busy.
        Assert.Empty(world.Dents);
        Assert.False(stores.Dropped);
        world.DentBusy = false;
        stores.Step(Dt, Airframe(1), 100);
        Assert.Single(world.Dents);
        Assert.True(stores.Dropped);
    }
}
