using System.Numerics;

namespace Divuvo.World;

/// <summary>Frost that grows on the ship over a session in a cold world: spray ice, creeping frost, rigging ice and
/// a white coat in stages, a spring strength that falls in steps, and icicles. Seconds count frost time, which
/// storms speed up.</summary>
public sealed class DivuvoWorldFrost
{
    /// <summary>Share of the spring strength left when the frost is full.</summary>
    public float Strength { get; init; } = 0.6f;
    public float SpraySeconds { get; init; } = 20f;
    public float CreepSeconds { get; init; } = 60f;
    public float RigSeconds { get; init; } = 120f;
    public float WhiteSeconds { get; init; } = 170f;
    /// <summary>Frost seconds until the strength reaches its last step.</summary>
    public float IceSeconds { get; init; } = 150f;
    /// <summary>How much faster frost time runs in a full downpour.</summary>
    public float StormSpeed { get; init; } = 1f;
    public int StrengthSteps { get; init; } = 40;
    /// <summary>K: icicles start to melt above this hull temperature and are gone at <see cref="MeltFullKelvin"/>.</summary>
    public float MeltKelvin { get; init; } = 320f;
    public float MeltFullKelvin { get; init; } = 370f;
    public float RigThicken { get; init; } = 1.5f;
    public int IcicleCount { get; init; } = 260;
    /// <summary>Icicle length and width as shares of the ship's length.</summary>
    public float IcicleLength { get; init; } = 0.0065f;
    public float IcicleWidth { get; init; } = 0.0013f;
    public string? RimeResource { get; init; }
    public float RimeRepeatsPer100Metres { get; init; } = 6f;
    public float SnowCapMetres { get; init; } = 1.2f;
    public float Film { get; init; } = 0.5f;

    /// <summary>The strength level (0..<see cref="StrengthSteps"/>) after some frost seconds.</summary>
    public static int LevelAt(DivuvoWorldFrost frost, float seconds)
    {
        int steps = Steps(frost);
        float share = Math.Clamp(seconds / MathF.Max(0.1f, frost.IceSeconds), 0f, 1f);
        return Math.Clamp((int)MathF.Floor(share * steps + 0.0001f), 0, steps);
    }

    /// <summary>The spring-strength share at a level: 1 at level 0, <see cref="Strength"/> at the last.</summary>
    public static double StrengthAt(DivuvoWorldFrost frost, int level) =>
        1.0 - (1.0 - frost.Strength) * Math.Clamp(level / (double)Steps(frost), 0.0, 1.0);

    /// <summary>The four stages (spray, creep, rig, white), each 0..1, after some frost seconds; a stage whose two
    /// bounding times are equal stays 0.</summary>
    public static Vector4 StagesAt(DivuvoWorldFrost frost, float seconds) => new(
        Math.Clamp(seconds / MathF.Max(0.1f, frost.SpraySeconds), 0f, 1f),
        Between(seconds, frost.SpraySeconds, frost.CreepSeconds),
        Between(seconds, frost.CreepSeconds, frost.RigSeconds),
        Between(seconds, frost.RigSeconds, frost.WhiteSeconds));

    private static float Between(float seconds, float from, float to) => to == from ? 0f : Math.Clamp((seconds - from) / (to - from), 0f, 1f);

    private static int Steps(DivuvoWorldFrost frost) => frost.StrengthSteps < 2 ? 1 : frost.StrengthSteps;
}
