using System.Numerics;

namespace Divuvo.Helicopter;

/// <summary>The named pictures of the delivery helicopter's atlas, with the rotor hubs and beacons they are drawn
/// around. Every kind's atlas is cut by the same layout (the painter draws each kind into these rectangles), so the
/// other kinds take these texture rectangles with their own body rectangles.</summary>
public static class DivuvoHelicopterAtlas
{
    /// <summary>One picture of an atlas: its texture rectangle (0..1) and the rectangle it covers in body units. An
    /// empty part has no name and is not drawn.</summary>
    public readonly record struct Part(string? Name, Vector2 UvMin, Vector2 UvMax, Vector2 Min, Vector2 Max)
    {
        public Part(string name, float u0, float v0, float u1, float v1, float x0, float y0, float x1, float y1)
            : this(name, new Vector2(u0, v0), new Vector2(u1, v1), new Vector2(x0, y0), new Vector2(x1, y1))
        {
        }

        public bool IsEmpty => string.IsNullOrEmpty(Name);

        /// <summary>The same picture over another body rectangle.</summary>
        public Part Covering(float x0, float y0, float x1, float y1) => this with { Min = new Vector2(x0, y0), Max = new Vector2(x1, y1) };

        /// <summary>The same picture under another name.</summary>
        public Part WithName(string name) => this with { Name = name };
    }

    public static readonly Part Body = new("body", 0.00293f, 0.68457f, 0.80664f, 0.99707f, -13.629f, -3.943f, 6.943f, 4.054f);
    public static readonly Part WreckCabin = new("wreck_cabin", 0.00293f, 0.37793f, 0.44043f, 0.67871f, -4.258f, -3.943f, 6.943f, 3.754f);
    public static readonly Part WreckTail = new("wreck_tail", 0.44629f, 0.44727f, 0.82422f, 0.67871f, -13.614f, -1.869f, -3.944f, 4.054f);
    public static readonly Part TailDisc = new("tail_disc", 0.83008f, 0.53809f, 0.9707f, 0.67871f, -1.8f, -1.8f, 1.8f, 1.8f);
    public static readonly Part Ring = new("ring", 0.00293f, 0.27832f, 0.09668f, 0.37207f, -0.5f, -0.5f, 0.5f, 0.5f);
    public static readonly Part Dot = new("dot", 0.10254f, 0.30957f, 0.16504f, 0.37207f, -0.5f, -0.5f, 0.5f, 0.5f);
    public static readonly Part RotorBlur = new("rotor_blur", 0.1709f, 0.33301f, 0.72559f, 0.37207f, -7.1f, -0.5f, 7.1f, 0.5f);
    public static readonly Part RotorStopped = new("rotor_stopped", 0.00293f, 0.2334f, 0.56543f, 0.27246f, -7.2f, -0.3f, 7.2f, 0.7f);
    public static readonly Part RotorBroken = new("rotor_broken", 0.57129f, 0.2334f, 0.72754f, 0.27246f, -2.2f, -0.4f, 1.8f, 0.6f);
    public static readonly Part RotorBlade = new("rotor_blade", 0.00293f, 0.21191f, 0.55371f, 0.22754f, -7.05f, -0.2f, 7.05f, 0.2f);
    public static readonly Part TailBlade = new("tail_blade", 0.55957f, 0.21582f, 0.7002f, 0.22754f, -1.8f, -0.15f, 1.8f, 0.15f);
    public static readonly Part BladeLeft = Half(RotorBlade, false);
    public static readonly Part BladeRight = Half(RotorBlade, true);

    // Cells this game's atlases add to the delivery layout: the second rotor, the hanging tool, the saucer pilot's
    // three poses, a glass shard and a softer dot.
    public static readonly Part RotorBlade2 = new("rotor_blade_2", 0.00293f, 0.19141f, 0.55371f, 0.20703f, -7.05f, -0.2f, 7.05f, 0.2f);
    public static readonly Part Tool = new("tool", 0.83008f, 0.00293f, 0.99707f, 0.53223f, -1f, -1f, 1f, 1f);
    public static readonly Part PilotChute = new("pilot_chute", 0.57129f, 0.00293f, 0.64941f, 0.18066f, -0.888f, 0f, 0.888f, 2.475f);
    public static readonly Part PilotSwim = new("pilot_swim", 0.65527f, 0.07813f, 0.74316f, 0.11719f, -1.297f, -0.473f, 1.297f, 0.473f);
    public static readonly Part PilotWave = new("pilot_wave", 0.74902f, 0.00293f, 0.7793f, 0.18066f, -0.307f, 0f, 0.307f, 1.9f);
    public static readonly Part Shard = new("shard", 0.78516f, 0.09766f, 0.82031f, 0.13281f, -0.45f, -0.45f, 0.45f, 0.45f);

    /// <summary>A dot whose light falls off from its middle (the square of the distance left to its rim), for the
    /// plane game's view: plane mode's soot, haze and glows were made for that softer picture.</summary>
    public static readonly Part SoftDot = new("soft_dot", 0.73438f, 0.30957f, 0.79688f, 0.37207f, -0.5f, -0.5f, 0.5f, 0.5f);

    public static readonly Vector2 MainHub = new(0.83f, 3.45f);
    public static readonly Vector2 TailHub = new(-12.87f, 0.63f);
    public static readonly Vector2 FinBeacon = new(-12.86f, 3.9f);
    public static readonly Vector2 CabinBeacon = new(3.31f, 2.21f);

    /// <summary>The left or right half of a bar-shaped picture (a thrown half blade), centred on its own origin.</summary>
    public static Part Half(Part bar, bool right)
    {
        float m = (bar.UvMin.X + bar.UvMax.X) / 2f;
        float quarter = (bar.Max.X - bar.Min.X) / 4f;
        return new Part(bar.Name + (right ? "_right" : "_left"),
            new Vector2(right ? m : bar.UvMin.X, bar.UvMin.Y), new Vector2(right ? bar.UvMax.X : m, bar.UvMax.Y),
            new Vector2(-quarter, bar.Min.Y), new Vector2(quarter, bar.Max.Y));
    }

    /// <summary>A picture re-centred on a body point (the claw, ball and hook hang from their own centre).</summary>
    public static Part Centred(Part part, Vector2 centre) =>
        new(part.Name + "_centred", part.UvMin, part.UvMax, part.Min - centre, part.Max - centre);
}
