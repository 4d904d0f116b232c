namespace Divuvo.Prompts.ShareAsk;

/// <summary>How often a player is asked to share, drawn once per installation.</summary>
public enum DivuvoShareAskPace
{
    Often = 0,
    Quiet = 1,
}
