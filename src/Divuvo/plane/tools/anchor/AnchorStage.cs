namespace Divuvo.Plane.Tools.Anchor;

/// <summary>Where the plane's anchor is in its life.</summary>
internal enum AnchorStage
{
    /// <summary>No anchor.</summary>
    None = 0,

    /// <summary>The belly hatch is opening.</summary>
    Hatch = 1,

    /// <summary>The anchor hangs on its chain (the tow stands).</summary>
    Out = 2,

    /// <summary>Let go, falling away.</summary>
    Released = 3,
}
