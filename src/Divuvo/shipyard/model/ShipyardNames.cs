namespace Divuvo.Shipyard.Model;

public static class ShipyardNames
{
    /// <summary>A ship name as shown on a card: trimmed and cut to 24 characters.</summary>
    public static string Card(string? name)
    {
        string s = (name ?? "").Trim();
        return s.Length > 24 ? s[..24] : s;
    }
}
