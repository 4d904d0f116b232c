namespace Divuvo.Shipyard.View;

/// <summary>What the top bar still shows after fitting it to a width: the fix keys' words, the step icons, the fit
/// key's word and the Expert key's word, dropped in that order; on a window narrower still (4:3), the steps' words
/// (their numbers stay), the fit key (Home fits the ship) and the chip's words; on a square window the step keys
/// close up and the fix keys move under the chip.</summary>
public readonly record struct ShipyardTopBarFit(bool FixWords, bool StepIcons, bool FitWord, bool MasterWord, float Needed, bool Fits)
{
    public bool StepWords { get; init; } = true;

    public bool FitKey { get; init; } = true;

    public bool ChipWord { get; init; } = true;

    /// <summary>The step keys, numbers only, stand closer together (a square window).</summary>
    public bool CompactSteps { get; init; }

    /// <summary>The fix keys stand on a second row under the chip, the top bar having no room for them.</summary>
    public bool FixesBelow { get; init; }
}
