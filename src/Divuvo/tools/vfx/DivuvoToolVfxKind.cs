namespace Divuvo.Tools.Vfx;

/// <summary>What a held tool draws under the finger.</summary>
public enum DivuvoToolVfxKind
{
    /// <summary>Nothing held: only the press ring.</summary>
    None,

    /// <summary>A beam from the sky to the finger, sparking where it burns.</summary>
    Laser,

    /// <summary>A stream of water drops falling onto the finger.</summary>
    Stream,

    /// <summary>The lamp's warm disc.</summary>
    Glow,

    /// <summary>Wind arcs turning round the finger.</summary>
    Gust,
}
