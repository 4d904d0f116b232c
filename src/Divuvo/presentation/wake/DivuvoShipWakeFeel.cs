namespace Divuvo.Presentation;

/// <summary>
/// The tuning of one wake look from the wake table: bubbles a second per unit of emitter share at full power,
/// their life in seconds, their size in metres, how far they scatter around the emitter, how fast they rise
/// and how fast they are thrown back from a screw at full power (metres a second).
/// </summary>
public sealed record DivuvoShipWakeFeel(string Id, float EmitRate, float BubbleLife, float BubbleSize, float Spread, float Rise, float Throw);
