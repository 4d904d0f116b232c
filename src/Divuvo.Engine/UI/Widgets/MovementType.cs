namespace Divuvo.Engine.UI.Widgets;

/// <summary>How a scroll view treats content dragged past its ends.</summary>
public enum MovementType
{
    /// <summary>No limits.</summary>
    Unrestricted,
    /// <summary>Held at the ends.</summary>
    Clamped,
}
