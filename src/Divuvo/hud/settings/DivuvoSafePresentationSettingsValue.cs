using Divuvo.Presentation;

namespace Divuvo.Hud.Settings;

/// <summary>The presentation choices that never touch the physics or its 64 Hz step: how the camera frames the ship,
/// the engine wake, how large sea life is drawn (a factor, 1 to 1.35), how the sea is drawn and with which skin, and
/// the sea preset.</summary>
public readonly struct DivuvoSafePresentationSettingsValue : IEquatable<DivuvoSafePresentationSettingsValue>
{
    public const float MinimumFaunaSize = 1f;
    public const float MaximumFaunaSize = 1.35f;

    public DivuvoSafePresentationSettingsValue(bool referenceCameraFraming, DivuvoSafeWakeMode wakeMode, float faunaSizeMultiplier,
        DivuvoOceanRenderMode seaDrawMode, int seaSkinIndex, DivuvoSafeEnvironmentDraft environmentDraft)
    {
        ReferenceCameraFraming = referenceCameraFraming;
        WakeMode = wakeMode;
        FaunaSizeMultiplier = faunaSizeMultiplier;
        SeaDrawMode = seaDrawMode;
        SeaSkinIndex = seaSkinIndex;
        EnvironmentDraft = environmentDraft;
    }

    public bool ReferenceCameraFraming { get; init; }

    public DivuvoSafeWakeMode WakeMode { get; init; }

    /// <summary>Size factor of fish and beasts, 1 to 1.35.</summary>
    public float FaunaSizeMultiplier { get; init; }

    public DivuvoOceanRenderMode SeaDrawMode { get; init; }

    /// <summary>Index of the sea's skin, 0 or more.</summary>
    public int SeaSkinIndex { get; init; }

    public DivuvoSafeEnvironmentDraft EnvironmentDraft { get; init; }

    /// <summary>Framing on, no wake, life-size fauna, the flat sea with its first skin, the living ocean.</summary>
    public static DivuvoSafePresentationSettingsValue Golden { get; } =
        new(true, DivuvoSafeWakeMode.Off, 1f, DivuvoOceanRenderMode.Flat, 0, DivuvoSafeEnvironmentDraft.Living);

    public bool IsValid =>
        Enum.IsDefined(WakeMode) && float.IsFinite(FaunaSizeMultiplier) && FaunaSizeMultiplier >= MinimumFaunaSize
        && FaunaSizeMultiplier <= MaximumFaunaSize && Enum.IsDefined(SeaDrawMode) && SeaSkinIndex >= 0 && Enum.IsDefined(EnvironmentDraft);

    public void ValidateOrThrow()
    {
        if (!IsValid)
        {
            throw new InvalidOperationException("Safe presentation settings contain an unsupported value");
        }
    }

    public bool Equals(DivuvoSafePresentationSettingsValue other) =>
        ReferenceCameraFraming == other.ReferenceCameraFraming && WakeMode == other.WakeMode
        && FaunaSizeMultiplier.Equals(other.FaunaSizeMultiplier) && SeaDrawMode == other.SeaDrawMode
        && SeaSkinIndex == other.SeaSkinIndex && EnvironmentDraft == other.EnvironmentDraft;

    public override bool Equals(object? obj) => obj is DivuvoSafePresentationSettingsValue other && Equals(other);

    public override int GetHashCode()
    {
        int h = ReferenceCameraFraming ? 1 : 0;
        h = (h * 397) ^ (int)WakeMode;
        h = (h * 397) ^ FaunaSizeMultiplier.GetHashCode();
        h = (h * 397) ^ (int)SeaDrawMode;
        h = (h * 397) ^ SeaSkinIndex;
        h = (h * 397) ^ (int)EnvironmentDraft;
        return h;
    }

    public static bool operator ==(DivuvoSafePresentationSettingsValue left, DivuvoSafePresentationSettingsValue right) => left.Equals(right);

    public static bool operator !=(DivuvoSafePresentationSettingsValue left, DivuvoSafePresentationSettingsValue right) => !left.Equals(right);

    public override string ToString() =>
        FormattableString.Invariant($"framing={ReferenceCameraFraming} wake={WakeMode} fauna={FaunaSizeMultiplier:0.00} sea={SeaDrawMode}:{SeaSkinIndex} environment={EnvironmentDraft}");
}
