namespace Divuvo.Prompts.RateUs;

/// <summary>Where a rating leads.</summary>
public enum DivuvoRateUsRateOutcome
{
    StorePage = 0,
    Thanks = 1,
    Closed = 2,
}
