namespace Divuvo.Framing;

/// <summary>What the camera shows in a frame: the visible world rectangle (centre and size in metres). The camera
/// controller decides it; the scene camera, world input and the plain snapshot view all read this one value, so a
/// touch lands where the player sees it.</summary>
public readonly record struct DivuvoCameraFraming(float CentreX, float CentreY, float Width, float Height)
{
    /// <summary>The framing before any ship was followed.</summary>
    public static readonly DivuvoCameraFraming Initial = new(0f, 0f, 100f, 100f);

    /// <summary>Screen pixels per metre that keep the whole rectangle inside a screen of this size.</summary>
    public float ScaleFor(float screenWidth, float screenHeight) => MathF.Min(screenWidth / Width, screenHeight / Height);
}
