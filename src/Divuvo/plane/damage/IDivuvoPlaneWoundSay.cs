using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>The sky events' say in how the plane's wounds are painted.</summary>
internal interface IDivuvoPlaneWoundSay
{
    /// <summary>The scorch point <paramref name="point"/> is painted with, from its <paramref name="scorch"/>.</summary>
    float ScorchPaint(int point, float scorch);

    /// <summary>The temperature a hot point <paramref name="age"/> seconds old is painted with; <paramref name="wounds"/>
    /// is the plain heat of the wound (the point's own temperature is in <paramref name="vertices"/>).</summary>
    float HotPaint(ReadOnlySpan<ShipRenderVertex> vertices, int point, float age, float wounds);
}
