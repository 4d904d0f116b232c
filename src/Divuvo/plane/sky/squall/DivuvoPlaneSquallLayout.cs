using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Divuvo.Plane.Sky.Squall;

/// <summary>One picture of the squall's cloud atlas: its kind, its size (only the ratio h / w counts) and its
/// rectangle in the atlas (u0, v0 to u1, v1).</summary>
public sealed record SquallRect(
    [property: JsonPropertyName("kind")] int Kind,
    [property: JsonPropertyName("w")] float W,
    [property: JsonPropertyName("h")] float H,
    [property: JsonPropertyName("u0")] float U0,
    [property: JsonPropertyName("v0")] float V0,
    [property: JsonPropertyName("u1")] float U1,
    [property: JsonPropertyName("v1")] float V1)
{
    /// <summary>The rectangle as the quad lists take it.</summary>
    public Vector4 Uv => new(U0, V0, U1, V1);
}

/// <summary>The layout document of the squall's cloud atlas.</summary>
public sealed record SquallLayoutDoc([property: JsonPropertyName("clouds")] SquallRect[]? Clouds);

/// <summary>
/// The four pictures a squall is drawn with, picked from the atlas's layout: a long roll along its base, two cloud
/// tops over it, and a wisp for its rain veils and streaks. A layout short of a roll, a first top or a wisp makes no
/// squall (<see cref="TryPick"/> says why); the others fall back as the table of <see cref="TryPick"/> says.
/// </summary>
public static class DivuvoPlaneSquallLayout
{
    public const string LayoutPath = "PlaneSky/clouds_layout";

    /// <summary>Kinds of picture in the layout.</summary>
    public const int Medium = 1, Large = 2, Long = 3, Wisp = 5;

    /// <summary>The n-th picture (from 0) of a kind with a size, the last of them when there are fewer, or null.</summary>
    public static SquallRect? Pick(ReadOnlySpan<SquallRect> clouds, int kind, int n)
    {
        SquallRect? last = null;
        int seen = 0;
        foreach (SquallRect r in clouds)
        {
            if (r.Kind != kind || r.W <= 0f || r.H <= 0f)
            {
                continue;
            }

            if (seen++ == n)
            {
                return r;
            }

            last = r;
        }

        return last;
    }

    /// <summary>The roll (the second long picture, else the first medium), top A (the second medium, else the first
    /// large), top B (the third medium, else top A) and the wisp (the fifth wisp, else the first); false with the
    /// reason when the roll, top A or the wisp is missing.</summary>
    public static bool TryPick(ReadOnlySpan<SquallRect> clouds, out (SquallRect Roll, SquallRect TopA, SquallRect TopB, SquallRect Wisp) pictures,
        out string why)
    {
        pictures = default;
        SquallRect? roll = Pick(clouds, Long, 1) ?? Pick(clouds, Medium, 0);
        SquallRect? topA = Pick(clouds, Medium, 1) ?? Pick(clouds, Large, 0);
        SquallRect? topB = Pick(clouds, Medium, 2) ?? topA;
        SquallRect? wisp = Pick(clouds, Wisp, 4) ?? Pick(clouds, Wisp, 0);
        if (roll is null || topA is null || topB is null || wisp is null)
        {
            why = "the sky's atlas has no roll or wisp";
            return false;
        }

        pictures = (roll, topA, topB, wisp);
        why = string.Empty;
        return true;
    }

    /// <summary>Reads the layout document; a text that is not one throws <see cref="JsonException"/>.</summary>
    public static SquallRect[] Parse(string json) =>
        JsonSerializer.Deserialize<SquallLayoutDoc>(json)?.Clouds ?? throw new JsonException("the layout has no clouds");
}
