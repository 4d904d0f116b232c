namespace Divuvo.Prompts.RateUs;

/// <summary>Whether a press was counted and whether it made the window due.</summary>
public readonly record struct DivuvoRateUsPressOutcome(bool Counted, bool WindowDue);
