namespace Divuvo.Docks.Shelf;

/// <summary>What a shelf card stands for.</summary>
public enum DivuvoShelfCardKind
{
    /// <summary>A saved ship of the shelf.</summary>
    Ship,

    /// <summary>The new-ship card on the lowest free place.</summary>
    Free,

    /// <summary>A ship kept aside (written by a newer game): it can only be deleted.</summary>
    Aside,
}
