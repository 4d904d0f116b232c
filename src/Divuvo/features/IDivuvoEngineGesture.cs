namespace Divuvo.Features;

/// <summary>A native tool gesture that a part of the game opened on its own (not the player's) and still has to end:
/// the sea beasts' fields and drag, the saucer's beam field and laser. While one is open the owned runtime is not
/// started, since it would never see that gesture's end.</summary>
internal interface IDivuvoEngineGesture
{
    /// <summary>The gesture is open and its end is still to be sent.</summary>
    bool GestureOpen { get; }

    /// <summary>The library retired <paramref name="gesture"/> on its own: a holder of exactly that id lets it go
    /// without sending an end.</summary>
    void ForgetGesture(ulong gesture);
}
