using System.Numerics;

namespace Divuvo.Framing;

/// <summary>
/// The camera's scene interest as the features that fly, swim and strike ask for it: a world rectangle the ship
/// follow widens its view to keep, one at a time. The camera controller answers it.
/// </summary>
internal interface IDivuvoSceneInterest
{
    /// <summary>A scene interest is held (another feature's, or the asker's own).</summary>
    bool HasSceneInterest { get; }

    /// <summary>How far the interest widens the follow now (1 without one).</summary>
    float SceneInterestScale { get; }

    /// <summary>Asks the follow to keep a world rectangle (x, y, width, height) in view, widening at most
    /// <paramref name="maxScale"/> times and to at most <paramref name="maxHalfHeight"/>.</summary>
    void SetSceneInterest(Vector4 rectangle, float maxScale, float maxHalfHeight);

    /// <summary>Lets the scene interest go.</summary>
    void ClearSceneInterest();

    /// <summary>Switches the ship follow on or off; clearing the player's nudge frames the ship afresh at the default
    /// zoom. A feature that takes the whole view, or hands it back, does this as the holder changes.</summary>
    void SetShipFollowEnabled(bool enabled, bool clearCameraNudge);
}
