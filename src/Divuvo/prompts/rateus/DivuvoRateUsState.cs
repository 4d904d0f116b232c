namespace Divuvo.Prompts.RateUs;

/// <summary>The player's rate-us state: the first four are stored, the last two last one launch.</summary>
public readonly record struct DivuvoRateUsState(int Presses, int Shows, int Declines, bool RatedHigh, bool AskedThisSession, bool FirstSession);
