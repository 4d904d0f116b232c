namespace Divuvo.Engine.UI.Graphics;

/// <summary>Something that clips the graphics below it to a screen rectangle.</summary>
internal interface IUiClipper
{
    /// <summary>The clip rectangle in screen pixels (y up), before the clippers above.</summary>
    UiRect GetScreenRect();

    /// <summary>Soft edge width in screen pixels, per axis.</summary>
    System.Numerics.Vector2 GetScreenSoftness();

    /// <summary>Radius of the clip's rounded corners in screen pixels; 0 for square ones.</summary>
    float GetScreenCornerRadius() => 0f;
}
