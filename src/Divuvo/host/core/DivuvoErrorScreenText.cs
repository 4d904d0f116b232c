namespace Divuvo.Host;

/// <summary>What the error state tells the player: <see cref="Overlay"/> stands in for the error card where no HUD is
/// up, <see cref="BodyKey"/> is the text key of the card's body.</summary>
internal readonly record struct DivuvoErrorScreenText(string Overlay, string BodyKey);
