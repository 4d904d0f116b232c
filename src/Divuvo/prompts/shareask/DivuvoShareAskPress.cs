namespace Divuvo.Prompts.ShareAsk;

/// <summary>One restart press as the share ask sees it.</summary>
public readonly record struct DivuvoShareAskPress(bool Tutorial, bool ErrorRetry, bool ShipChange, bool AdShown);
