/*
 * Feeds altered copies of one sound vertex to the ship-surface vertex check and holds its two
 * entry points to the same verdict: the one that returns a bool and the one that throws. The
 * theory takes each named case, changes the vertex from Plain and asks both. The fact then pins
 * the exact text of the exception, under a culture that writes numbers differently. The tests
 * share only the plane count, so cases can be added in any order.
 */
using System.Globalization;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>Which render vertices may reach a mesh, and the text that names a bad one.</summary>
public sealed class ShipSurfaceVertexCheckTests
{
    /// <summary>
    /// The plane count handed to the check: a plane id must be a whole number from 0 to 9, so 9
    /// passes while 10, 1.5 and -1 are refused.
    /// </summary>
    private const int Count = 10;

    public static TheoryData<string, Func<ShipRenderVertex, ShipRenderVertex>, bool> Cases => new()
    {
        { "a plain vertex", v => v, true },
        { "u at the limit", v => v with { U = 16f, V = -16f }, true },
        { "u past the limit", v => v with { U = 16.01f }, false },
        { "v past the limit", v => v with { V = -16.01f }, false },
        { "x not a number", v => v with { X = float.NaN }, false },
        { "y infinite", v => v with { Y = float.PositiveInfinity }, false },
        { "light above one", v => v with { Light = 1.01f }, false },
        { "rot below zero", v => v with { Rot = -0.01f }, false },
        { "rust not a number", v => v with { Rust = float.NaN }, false },
        { "algae above one", v => v with { AlgaeGrowth = 2f }, false },
        { "negative water", v => v with { Water = -1f }, false },
        { "much water", v => v with { Water = 40f }, true },
        { "infinite heat", v => v with { Temperature = float.PositiveInfinity }, false },
        { "a cold world's point (233 K, -40 °C)", v => v with { Temperature = 233.15f }, true },
        { "a burning point (1173 K)", v => v with { Temperature = 1173.15f }, true },
        { "absolute zero", v => v with { Temperature = 0f }, true },
        { "below absolute zero", v => v with { Temperature = -5.06f }, false },
        { "plane equal to the count", v => v with { PlaneId = Count }, false },
        { "plane below the count", v => v with { PlaneId = Count - 1 }, true },
        { "fractional plane", v => v with { PlaneId = 1.5f }, false },
        { "negative plane", v => v with { PlaneId = -1f }, false },
        { "colours are not checked", v => v with { ColorR = float.NaN, ColorA = 7f }, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyVerticesFitToDrawPass(string name, Func<ShipRenderVertex, ShipRenderVertex> change, bool valid)
    {
        // ShipRenderVertex is a struct and Plain builds a new one per call, so a change made for
        // one case can't leak into the next.
        ShipRenderVertex v = change(Plain());
        Assert.True(valid == DivuvoShipSurfaceVertexCheck.IsShipSurfaceVertexValid(v, Count), name);
        if (valid)
        {
            DivuvoShipSurfaceVertexCheck.ValidateShipSurfaceVertex(v, 0, Count);
        }
        else
        {
            Assert.Throws<InvalidOperationException>(() => DivuvoShipSurfaceVertexCheck.ValidateShipSurfaceVertex(v, 0, Count));
        }
    }

    [Fact]
    public void TheFaultTextNamesEveryCheckedValueInInvariantNumbers()
    {
        // German formatting writes 1.5 as "1,5", which would blur the commas between values, so
        // the exact match below holds only if the message ignores the current culture. The finally
        // block puts the old culture back even when an assertion fails.
        CultureInfo before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            // Only U is out of range (16.01 against a limit of 16). The other changed values are
            // valid and mostly distinct, so a swapped field shows up in the text: group1 reads
            // light, water, temperature, rot, and group2 rust, algae.
            ShipRenderVertex v = Plain() with { X = 1.5f, Y = -2f, U = 16.01f, Water = 0.25f, Temperature = 288f, Rust = 0.125f, PlaneId = 3f };
            var error = Assert.Throws<InvalidOperationException>(() => DivuvoShipSurfaceVertexCheck.ValidateShipSurfaceVertex(v, 7, Count));
            Assert.Equal("Native ABI13 ship-surface vertex is invalid at 7: position=(1.5,-2) uv=(16.01,0.75) group1=(0.5,0.25,288,0) "
                + "group2=(0.125,0) plane=3 count=10", error.Message);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The baseline has to pass the check itself; otherwise a refused case would prove nothing
    /// about the value it changes.
    /// </summary>
    private static ShipRenderVertex Plain() => new()
    {
        X = 3f, Y = 1f, U = 0.25f, V = 0.75f, ColorR = 1f, ColorG = 1f, ColorB = 1f, ColorA = 1f,
        Light = 0.5f, Water = 0f, Temperature = 288f, Rot = 0f, Rust = 0f, AlgaeGrowth = 0f, PlaneId = 2f,
    };
}
