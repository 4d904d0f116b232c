namespace Divuvo.Catalogue;

/// <summary>The structural material table as the game reads it: only the rows.</summary>
public sealed class DivuvoMaterialTable
{
    public DivuvoMaterialRow?[]? Rows { get; set; }
}
