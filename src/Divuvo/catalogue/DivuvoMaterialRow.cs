namespace Divuvo.Catalogue;

/// <summary>The fields of a structural material row that the game reads; the simulation library
/// reads the rest.</summary>
public sealed class DivuvoMaterialRow
{
    public string? Key { get; set; }
    public string? Paint { get; set; }
    public string? Voice { get; set; }
    public string? Role { get; set; }
    public bool Watertight { get; set; }
}
