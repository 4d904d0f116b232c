namespace Divuvo.Shipyard.View;

/// <summary>What the top bar still shows after fitting it to a width: the fix keys' words, the step icons, the fit
/// key's word and the Expert key's word, dropped in that order; on a window narrower still (4:3), the steps' words
/// (their numbers stay), the fit key (Home fits the ship) and last the chip's words.</summary>
public readonly record struct ShipyardTopBarFit(bool FixWords, bool StepIcons, bool FitWord, bool MasterWord, float Needed, bool Fits)
{
    public bool StepWords { get; init; } = true;

    public bool FitKey { get; init; } = true;

    public bool ChipWord { get; init; } = true;
}
