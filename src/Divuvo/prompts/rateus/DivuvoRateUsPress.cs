namespace Divuvo.Prompts.RateUs;

/// <summary>One restart press as the ask sees it.</summary>
public readonly record struct DivuvoRateUsPress(bool Tutorial, bool ErrorRetry, bool ShipChange, bool AdShown);
