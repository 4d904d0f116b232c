namespace Divuvo.Engine.UI;

/// <summary>How a canvas scaler sets the scale factor.</summary>
public enum ScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize,
    /// <summary>Scale against a reference resolution, matching width or height.</summary>
    ScaleWithScreenSize,
}
