/*
 * Drives the heat ray and the foam bomb on a galleon and counts flames and bombs to see what they
 * did. Tools are submitted as gestures with a Begin and an End, and take effect in the ticks that
 * Run steps afterwards. Run also reads the snapshot, which Timber and FlamesWithin depend on,
 * while FoamBombs refreshes the attachment list itself. Timber picks a real point of the hull for
 * the tools to hit.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Sessions;

/// <summary>The foam bomb is the water bomb that fights fire, through the published library: fire under it sets it
/// off and its burst puts out the flames around it; a foam-bomb tap on one already on the ship takes it off.</summary>
[Collection(NativeLibraryCollection.Name)]
public sealed class NativeSessionWaterBombTests
{
    private const string Galleon = "galleon-675ff062ff";
    /// <summary>
    /// Raised before each use, so every gesture of a test has its own id. xUnit builds a new
    /// instance for each test, so the count starts afresh there.
    /// </summary>
    private ulong _gesture = 0x7E57_0000;

    /// <summary>
    /// Submits a whole tap with no tick between Begin and End. Begin must be accepted; the tap
    /// shows in the attachments only after the caller has run some ticks.
    /// </summary>
    private void Tap(NativeSession session, ToolId tool, float x, float y)
    {
        ulong gesture = ++_gesture;
        var begin = new ToolCommand { ToolId = (uint)tool, Phase = (uint)ToolPhase.Begin, GestureId = gesture, WorldX = x, WorldY = y, PreviousWorldX = x, PreviousWorldY = y };
        Assert.Equal(Result.Ok, session.SubmitToolCommand(ref begin));
        var end = begin;
        // End keeps the gesture id and the point of Begin, which is what makes the two one
        // gesture.
        end.Phase = (uint)ToolPhase.End;
        session.SubmitToolCommand(ref end);
    }

    /// <summary>
    /// Steps and then reads, because the vertices, flames and counts used by the helpers belong to
    /// the last snapshot read. The tick count must not be negative, as it is cast to unsigned.
    /// </summary>
    private static void Run(NativeSession session, int ticks)
    {
        session.StepTicks((uint)ticks);
        session.ReadCoherentSnapshot();
    }

    /// <summary>A point of the ship's timber a share of the way along it, at its mean height.</summary>
    private static (float X, float Y) Timber(NativeSession session, float share = 1f / 3f)
    {
        // Only the first PositionCount vertices are looked at, whatever the length of the array.
        ReadOnlySpan<ShipRenderVertex> points = session.ShipRenderVertices.AsSpan(0, (int)session.SnapshotInfo.PositionCount);
        float left = float.MaxValue, right = float.MinValue, height = 0f;
        foreach (ShipRenderVertex v in points)
        {
            left = MathF.Min(left, v.X);
            right = MathF.Max(right, v.X);
            // Each vertex adds its share of the mean, so the sum is the mean height when the loop
            // ends.
            height += v.Y / points.Length;
        }

        // With the hull from -10 to 20 and a share of one third, x is -10 + 30 / 3 = 0. That spot
        // may lie in a gap between timbers, so the loop below moves to the nearest vertex.
        float x = left + (right - left) * share, best = float.MaxValue;
        (float X, float Y) found = (x, height);
        foreach (ShipRenderVertex v in points)
        {
            float d = (v.X - x) * (v.X - x) + (v.Y - height) * (v.Y - height);
            if (d < best)
            {
                best = d;
                found = (v.X, v.Y);
            }
        }

        return found;
    }

    /// <summary>
    /// Counts the flames of the last snapshot whose base lies strictly inside the circle. With a
    /// radius of 4, a flame 3 across and 2 up counts (13 &lt; 16), while one exactly 4 away does
    /// not.
    /// </summary>
    private static int FlamesWithin(NativeSession session, float x, float y, float radius)
    {
        int n = 0;
        for (int i = 0; i < session.VfxStreamInfo.ShipFlameCount; i++)
        {
            ShipFlameRenderSpec f = session.ShipFlameRenderSpecs[i];
            float dx = f.BaseCenterX - x, dy = f.BaseCenterY - y;
            n += dx * dx + dy * dy < radius * radius ? 1 : 0;
        }

        return n;
    }

    private static int FoamBombs(NativeSession session)
    {
        // The list is refreshed here, so callers need only have stepped; counting without it would
        // use the list of an earlier refresh.
        session.RefreshAttachments();
        int n = 0;
        for (int i = 0; i < session.AttachmentCount; i++)
        {
            n += session.GetAttachment(i).GadgetType == AttachmentGadgetType.FoamBomb ? 1 : 0;
        }

        return n;
    }

    [Fact]
    public void AFoamBombOnBurningTimberGoesOffByItselfAndPutsTheFlamesAroundItOut()
    {
        using NativeSession session = NativeSessionFactory.Create(Galleon);
        Run(session, 64);
        (float x, float y) = Timber(session);
        // The heat ray held on the deck sets it alight.
        ulong gesture = ++_gesture;
        var heat = new ToolCommand { ToolId = (uint)ToolId.HeatRay, Phase = (uint)ToolPhase.Begin, GestureId = gesture, WorldX = x, WorldY = y, PreviousWorldX = x, PreviousWorldY = y, Radius = 2f, Strength = 1f };
        Assert.Equal(Result.Ok, session.SubmitToolCommand(ref heat));
        heat.Phase = (uint)ToolPhase.Update;
        // Holds the ray for at most 40 rounds of 8 ticks, 320 in all, and lets go as soon as a
        // flame burns within 4 m.
        for (int i = 0; i < 40 && FlamesWithin(session, x, y, 4f) == 0; i++)
        {
            session.SubmitToolCommand(ref heat);
            Run(session, 8);
        }

        heat.Phase = (uint)ToolPhase.End;
        session.SubmitToolCommand(ref heat);
        Run(session, 16);
        // A wider circle than the 6 m checked at the end. The count shows that there is a fire to
        // put out and goes into the final message.
        int burning = FlamesWithin(session, x, y, 8f);
        Assert.True(burning > 0, "the heat ray set nothing alight on the deck");

        Tap(session, ToolId.FoamBomb, x, y);
        Run(session, 2);
        // No command sets the bomb off: the loop only lets time pass, up to 64 more ticks, until
        // the bomb has gone from the list.
        for (int i = 0; i < 32 && FoamBombs(session) > 0; i++)
        {
            Run(session, 2);
        }

        Assert.Equal(0, FoamBombs(session));
        // Gives the burst another 32 ticks to act on the flames before they are counted.
        Run(session, 32);
        int left = FlamesWithin(session, x, y, 6f);
        Assert.True(left == 0, $"{left} flames still burn within 6 m of the burst ({burning} before)");
    }

    [Fact]
    public void AFoamBombTapOnAFoamBombTakesItOffAndATapBesideItPlacesAnother()
    {
        using NativeSession session = NativeSessionFactory.Create(Galleon);
        Run(session, 64);
        (float x, float y) = Timber(session);
        Tap(session, ToolId.FoamBomb, x, y);
        Run(session, 2);
        Assert.Equal(1, FoamBombs(session));
        AttachmentState bomb = session.GetAttachment(0);

        // Taps where the bomb is reported to be, not at x and y, because the ship and the bomb on
        // it may have moved since the first tap.
        Tap(session, ToolId.FoamBomb, bomb.Position.X, bomb.Position.Y);
        Run(session, 2);
        Assert.Equal(0, FoamBombs(session));

        (float otherX, float otherY) = Timber(session, 2f / 3f);
        // The first spot is free again, so this tap places a bomb instead of removing one. The
        // second lands a third of the hull further along, far enough to count as beside it, which
        // makes two.
        Tap(session, ToolId.FoamBomb, x, y);
        Tap(session, ToolId.FoamBomb, otherX, otherY);
        Run(session, 2);
        Assert.Equal(2, FoamBombs(session));
    }
}
