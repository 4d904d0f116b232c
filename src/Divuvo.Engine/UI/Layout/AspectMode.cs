namespace Divuvo.Engine.UI.Layout;

/// <summary>Which side an aspect-ratio fitter derives from which.</summary>
public enum AspectMode
{
    None,
    WidthControlsHeight,
    HeightControlsWidth,
    FitInParent,
    EnvelopeParent,
}
