/*
 * Runs single vertices through a DivuvoShipSurfaceVertexGuard, starting from the sound vertex of
 * Plain with some fields spoiled. Admit returns the vertex, with a bad look value replaced, or
 * throws when its position or plane is unusable; AdmitLook lets such placing through. The guard
 * counts its mendings and logs under the stream name it was built with, so the log capture must be
 * open before the first Admit.
 */
using Divuvo.Engine.Logging;
using Divuvo.Presentation;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>A vertex whose look is out of its range is drawn mended and logged once for its stream; only a vertex
/// that cannot be drawn at all stops the picture. One odd point once sent the session to the error screen and a
/// restart that lost the wreck.</summary>
public sealed class ShipSurfaceVertexGuardTests
{
    private const int Count = 10;

    /// <summary>
    /// A value beyond a bound is moved to that bound, so light 1.5 becomes 1 and water -1 becomes
    /// 0; NaN lies on neither side of a range and becomes 0.
    /// </summary>
    public static TheoryData<string, Func<ShipRenderVertex, ShipRenderVertex>, Func<ShipRenderVertex, bool>> LookFaults => new()
    {
        { "a point below absolute zero", v => v with { Temperature = -5.06f }, v => v.Temperature == 0f },
        { "heat not a number", v => v with { Temperature = float.NaN }, v => v.Temperature == 0f },
        { "negative water", v => v with { Water = -1f }, v => v.Water == 0f },
        { "light above one", v => v with { Light = 1.5f }, v => v.Light == 1f },
        { "rot not a number", v => v with { Rot = float.NaN }, v => v.Rot == 0f },
        { "algae below zero", v => v with { AlgaeGrowth = -0.25f }, v => v.AlgaeGrowth == 0f },
        { "u past the limit", v => v with { U = 40f }, v => v.U == DivuvoShipSurfaceVertexCheck.MaxUvMagnitude },
    };

    [Theory]
    [MemberData(nameof(LookFaults))]
    public void ALookFaultIsMendedAndLoggedOnceForItsStream(string name, Func<ShipRenderVertex, ShipRenderVertex> fault, Func<ShipRenderVertex, bool> mended)
    {
        var guard = new DivuvoShipSurfaceVertexGuard("primary");
        using LogCapture capture = Log.Capture();
        for (int frame = 0; frame < 5; frame++)
        {
            for (int i = 0; i < Count; i++)
            {
                // Index 7 is spoiled again in each frame, while its nine neighbours must come back
                // equal to what went in.
                ShipRenderVertex source = i == 7 ? fault(Plain()) : Plain();
                ShipRenderVertex drawn = guard.Admit(source, i, Count);
                Assert.True(DivuvoShipSurfaceVertexCheck.IsShipSurfaceVertexValid(drawn, Count), name);
                if (i == 7)
                {
                    Assert.True(mended(drawn), name);
                }
                else
                {
                    Assert.Equal(source, drawn);
                }
            }
        }

        // The count rises with each mending, one vertex in each of 5 frames, but the log line is
        // written for the first alone.
        Assert.Equal(5, guard.MendedCount);
        LogLine line = Assert.Single(capture.Lines, l => l.Text.Contains("DIVUVO_SHIP_SURFACE_VERTEX_MENDED", StringComparison.Ordinal));
        Assert.StartsWith("DIVUVO_SHIP_SURFACE_VERTEX_MENDED stream=primary index=7 position=(3,1)", line.Text);
    }

    /// <summary>
    /// The rows are an x that is not a number, a plane equal to Count (so 9 is the last that can
    /// pass) and a plane that is not whole.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 2f)]
    [InlineData(3f, 10f)]
    [InlineData(3f, 1.5f)]
    public void AVertexThatCannotBeDrawnStillStopsThePicture(float x, float plane)
    {
        var guard = new DivuvoShipSurfaceVertexGuard("secondary");
        var error = Assert.Throws<InvalidOperationException>(() => guard.Admit(Plain() with { X = x, PlaneId = plane }, 4, Count));
        Assert.StartsWith("Native ABI13 ship-surface vertex is invalid at 4: ", error.Message);
        // Placing the vertex is the caller's; the look alone passes.
        Assert.Equal(Plain().Temperature, guard.AdmitLook(Plain() with { X = x, PlaneId = plane }, 4, Count).Temperature);
    }

    /// <summary>
    /// Must stay within range in all its fields, since the tests expect it back unchanged. Its X
    /// and Y also appear in the expected log text as position=(3,1).
    /// </summary>
    private static ShipRenderVertex Plain() => new()
    {
        X = 3f, Y = 1f, U = 0.25f, V = 0.75f, ColorR = 1f, ColorG = 1f, ColorB = 1f, ColorA = 1f,
        Light = 0.5f, Water = 0f, Temperature = 288.15f, Rot = 0f, Rust = 0f, AlgaeGrowth = 0f, PlaneId = 2f,
    };
}
