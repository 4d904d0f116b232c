using Divuvo.Catalogue;

namespace Divuvo.Tests.ShipData;

/// <summary>Resources held in memory, so each test states exactly what the catalogue finds.</summary>
internal sealed class MemoryShipResources : IDivuvoShipResources
{
    public Dictionary<string, string> Texts { get; } = new();
    public Dictionary<string, byte[]> Bytes { get; } = new();
    public Dictionary<string, FakeTexture> Textures { get; } = new();

    public string? LoadText(string path) => Texts.GetValueOrDefault(path);
    public byte[]? LoadBytes(string path) => Bytes.GetValueOrDefault(path);
    public IDivuvoShipTexture? LoadTexture(string path) => Textures.GetValueOrDefault(path);
    public IDivuvoShipTextureRequest BeginLoadTexture(string path) => new Request(Textures.GetValueOrDefault(path));

    internal sealed class FakeTexture(int width, int height) : IDivuvoShipTexture
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        public bool Released { get; private set; }
        public void Release() => Released = true;
    }

    internal sealed class Request(object? asset) : IDivuvoShipTextureRequest
    {
        public bool IsDone => true;
        public object? Asset { get; } = asset;
    }
}
