namespace Divuvo.Docks;

/// <summary>The looks of a dock card's key.</summary>
public enum DivuvoDockKey
{
    /// <summary>The call to act: "Rent", filled yellow.</summary>
    Main,

    /// <summary>"Select": a quiet glass key.</summary>
    Quiet,

    /// <summary>"You are here" / "In use": yellow words, no fill.</summary>
    InUse,

    /// <summary>Not to be had now.</summary>
    Closed,
}
