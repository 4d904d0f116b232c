
namespace Divuvo.Catalogue;

/// <summary>Where the ship catalogue and the material classes read their resources. Paths are
/// resource paths without extension ("NativeData/ship_catalog"). Each call answers none when the
/// resource is missing. The game swaps in the engine's resource loader; until then the files
/// beside the executable serve (<see cref="DivuvoResourceFolder"/>).</summary>
public interface IDivuvoShipResources
{
    string? LoadText(string path);
    byte[]? LoadBytes(string path);
    IDivuvoShipTexture? LoadTexture(string path);
    IDivuvoShipTextureRequest BeginLoadTexture(string path);
}
