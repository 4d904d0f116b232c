/*
 * Holds the catalogue's top level as DivuvoShipDataJson reads it; absent keys leave the arrays
 * null, and an entry can itself be null.
 */
namespace Divuvo.Catalogue;

/// <summary>The ship catalogue document, resource "NativeData/ship_catalog".</summary>
public sealed class DivuvoShipCatalogDocument
{
    public int SchemaVersion { get; set; }
    public int SourceDefinitionCount { get; set; }
    public string[]? CommonDependencyPaths { get; set; }
    public string[]? CommonDependencySha256 { get; set; }
    public DivuvoShipCatalogEntry?[]? Entries { get; set; }
}
