namespace Divuvo.Shipyard.View;

/// <summary>What the top bar still shows after fitting it to a width: the fix keys' words, the step icons, the fit
/// key's word and the Expert key's word, dropped in that order.</summary>
public readonly record struct ShipyardTopBarFit(bool FixWords, bool StepIcons, bool FitWord, bool MasterWord, float Needed, bool Fits);
