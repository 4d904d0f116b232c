namespace Divuvo.Hud.Main;

/// <summary>The selected tool's assist: its hint, its two-way toggle, its radius stepper (world units) or its detonate
/// key with the charges it fires.</summary>
public readonly record struct ReferenceToolContextState(
    ReferenceToolAssistMode Mode,
    string HintKey,
    string PrimaryKey,
    string SecondaryKey,
    bool AlternateActive,
    bool ToggleAvailable,
    float Radius,
    float RadiusMinimum,
    float RadiusMaximum,
    float RadiusStep,
    bool RadiusAvailable,
    uint DetonationCount,
    bool DetonateAvailable,
    bool DangerousDetonation)
{
    /// <summary>The tool context the shell shows: the record's own when it names a mode, else one made from the
    /// state's second-chance fields (a placement hint, or the wave driver's radius with a tenth of its range a step,
    /// never below 0.01), else none.</summary>
    public static ReferenceToolContextState Resolve(in ReferenceHudState state)
    {
        if (state.ToolContext.Mode != ReferenceToolAssistMode.None)
        {
            return state.ToolContext;
        }

        return state.ToolAssistMode switch
        {
            ReferenceToolAssistMode.Hint => default(ReferenceToolContextState) with
            {
                Mode = ReferenceToolAssistMode.Hint, HintKey = "place_on_ship", PrimaryKey = string.Empty, SecondaryKey = string.Empty,
            },
            ReferenceToolAssistMode.Radius => default(ReferenceToolContextState) with
            {
                Mode = ReferenceToolAssistMode.Radius,
                HintKey = string.Empty,
                PrimaryKey = string.Empty,
                SecondaryKey = string.Empty,
                Radius = state.WaveDriverRadius,
                RadiusMinimum = state.WaveDriverRadiusMinimum,
                RadiusMaximum = state.WaveDriverRadiusMaximum,
                RadiusAvailable = state.CanAdjustWaveDriverRadius,
                RadiusStep = MathF.Max(0.01f, (state.WaveDriverRadiusMaximum - state.WaveDriverRadiusMinimum) / 10f),
            },
            _ => default,
        };
    }
}
