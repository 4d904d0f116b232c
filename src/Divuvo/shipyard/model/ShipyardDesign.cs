namespace Divuvo.Shipyard.Model;

/// <summary>The design a grid was built from: its hull (an art hull style or a drawn hull id), the number of
/// middle hull pieces, where it stands and the parts placed on it.</summary>
public sealed class ShipyardDesign
{
    /// <summary>Hull style id, or a drawn hull id.</summary>
    public string Hull = "";

    /// <summary>The design was given as a starting sample.</summary>
    public bool Gift;

    /// <summary>The player edited its cells by hand: it no longer follows the design.</summary>
    public bool Detached;

    /// <summary>A ready-made fleet design.</summary>
    public bool Ready;

    public int Mids = 3;

    /// <summary>Grid column of the hull's stern end.</summary>
    public int X0;

    public ShipyardMat HullMat;

    /// <summary>Ballast cells the fix laid (negative when taken out).</summary>
    public int Ballast;

    public List<ShipyardPlaced> Parts = [];

    public ShipyardDesign Clone()
    {
        var d = (ShipyardDesign)MemberwiseClone();
        d.Parts = Parts.ConvertAll(p => p.Clone());
        return d;
    }

    public static bool Same(ShipyardDesign? a, ShipyardDesign? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }

        if (a.Hull != b.Hull || a.Gift != b.Gift || a.Detached != b.Detached || a.Ready != b.Ready || a.Mids != b.Mids
            || a.X0 != b.X0 || a.HullMat != b.HullMat || a.Ballast != b.Ballast || a.Parts.Count != b.Parts.Count)
        {
            return false;
        }

        for (int i = 0; i < a.Parts.Count; i++)
        {
            if (!a.Parts[i].SameAs(b.Parts[i]))
            {
                return false;
            }
        }

        return true;
    }
}
