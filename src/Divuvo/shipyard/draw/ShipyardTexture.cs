namespace Divuvo.Shipyard.Draw;

/// <summary>A texture made in code, held as plain RGBA bytes (row 0 at the bottom, as textures
/// count rows) until the engine uploads it. Released textures stay harmless to draw.</summary>
public sealed class ShipyardTexture
{
    public ShipyardTexture(int width, int height, string name)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Name = name;
        Rgba = new byte[Width * Height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; }

    /// <summary>Pixels, 4 bytes per pixel, texture row 0 (the bottom row) first. Null once made unreadable.</summary>
    public byte[]? Rgba { get; private set; }

    public bool Bilinear { get; set; } = true;
    public bool Readable => Rgba != null;
    public bool IsAlive { get; private set; } = true;

    /// <summary>Bumped whenever the pixels change, so an uploader knows when to upload again.</summary>
    public int Version { get; private set; }

    public void Apply() => Version++;

    /// <summary>Keeps the upload copy elsewhere and drops the CPU pixels, like a texture made non-readable.</summary>
    public byte[] TakePixels()
    {
        byte[] px = Rgba ?? throw new InvalidOperationException("Shipyard texture " + Name + " is no longer readable");
        Rgba = null;
        return px;
    }

    public void Release()
    {
        IsAlive = false;
        Rgba = null;
    }
}
