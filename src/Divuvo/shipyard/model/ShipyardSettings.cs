namespace Divuvo.Shipyard.Model;

/// <summary>The yard settings kept in "yard.json".</summary>
public sealed class ShipyardSettings
{
    public ShipyardStage Stage = ShipyardStage.Parts;
    /// <summary>Left-handed layout: the chrome is mirrored.</summary>
    public bool Lefty;
    public bool TutorialSeen;
    public int Launches;
    public string StandPlacement = "";
    /// <summary>Shelf place being edited; 0 is the draft.</summary>
    public int Editing;
    public bool CoachHull;
    public bool CoachParts;
    /// <summary>Lengths shown in feet.</summary>
    public bool Feet;
    /// <summary>The dock shows saved ships in a row.</summary>
    public bool InRow;

    public ShipyardSettings Clone() => (ShipyardSettings)MemberwiseClone();
}
