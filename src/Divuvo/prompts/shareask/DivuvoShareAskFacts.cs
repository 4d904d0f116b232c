namespace Divuvo.Prompts.ShareAsk;

/// <summary>What the game tells the share ask for a decision: the time (Unix seconds), how many counted presses the
/// rate-us ask is away (0 while its window waits, <see cref="int.MaxValue"/> when it cannot ask), whether a ship is on
/// offer and whether the plain ask exists at all.</summary>
public readonly record struct DivuvoShareAskFacts(long NowUtc, int RateUsDueIn, bool ShipOffered, bool PlainAskExists);
