using System.Globalization;

namespace Divuvo.Hud.Layout;

/// <summary>The shares of the canvas height that HUD controls cover from the bottom and from the top (each 0..1), so
/// the camera can keep ships out of them.</summary>
public readonly struct DivuvoHudObstructedViewport : IEquatable<DivuvoHudObstructedViewport>
{
    public static readonly DivuvoHudObstructedViewport Open = new(0f, 0f);

    public DivuvoHudObstructedViewport(float bottomFraction, float topFraction)
    {
        BottomFraction = Sanitise(bottomFraction);
        TopFraction = Sanitise(topFraction);
    }

    /// <summary>Share of the canvas height covered from the bottom, 0..1.</summary>
    public float BottomFraction { get; }

    /// <summary>Share of the canvas height covered from the top, 0..1.</summary>
    public float TopFraction { get; }

    public bool Equals(DivuvoHudObstructedViewport other) =>
        BottomFraction.Equals(other.BottomFraction) && TopFraction.Equals(other.TopFraction);

    public override bool Equals(object? obj) => obj is DivuvoHudObstructedViewport other && Equals(other);

    public override int GetHashCode() => (BottomFraction.GetHashCode() * 397) ^ TopFraction.GetHashCode();

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"bottom={BottomFraction:0.000} top={TopFraction:0.000}");

    private static float Sanitise(float value) => !float.IsFinite(value) || value < 0f ? 0f : value > 1f ? 1f : value;
}
