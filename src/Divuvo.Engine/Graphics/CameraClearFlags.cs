namespace Divuvo.Engine.Graphics;

/// <summary>What a camera clears before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour (the background colour) and depth.</summary>
    SolidColor,
    /// <summary>Depth only; keeps what earlier cameras drew.</summary>
    Depth,
    /// <summary>Nothing.</summary>
    Nothing,
}
