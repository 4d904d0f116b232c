namespace Divuvo.Prompts.ShareAsk;

/// <summary>Whether a press counted, and which window it made due.</summary>
public readonly record struct DivuvoShareAskPressOutcome(bool Counted, DivuvoShareAskWindow Due);
