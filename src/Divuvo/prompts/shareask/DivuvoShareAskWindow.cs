namespace Divuvo.Prompts.ShareAsk;

/// <summary>A share ask's window: none, the ship window after sunk ships, or the plain ask.</summary>
public enum DivuvoShareAskWindow
{
    None = 0,
    Ship = 1,
    Plain = 2,
}
