namespace Divuvo.Catalogue;

/// <summary>The ships built in the shipyard, which bring their own definition bytes and exterior
/// picture behind the catalogue's calls. Catalogue ships answer false.</summary>
public interface IDivuvoRuntimeShipSource
{
    bool TryGetDefinition(DivuvoShipCatalogEntry entry, out byte[] bytes);
    bool TryGetExterior(DivuvoShipCatalogEntry entry, out IDivuvoShipTexture? texture);
}
