using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;

namespace Divuvo.Presentation.Effects;

/// <summary>The pictures the effect passes draw with, loaded by resource path, each of the exact size its shader
/// expects; whoever loads the set disposes it. The pictures are shared with the other layers that draw the same
/// flipbook (the flamethrower, the smoke), so each is held on the graphics card once.</summary>
public sealed class DivuvoEffectTextureSet : IDisposable
{
    public const string FireFlipbookPath = "Vfx/pelwick_fire_flipbook";
    public const string ExplosionFlipbookPath = "Vfx/pelwick_explosion_flipbook";
    public const string ExplosionAtlasPath = "SourceVfx/explosion_atlas";
    public const string DebrisBookPath = "Vfx/pelwick_debris_book";
    public const string SmokeFlipbookPath = "Vfx/pelwick_smoke_flipbook";

    private readonly Texture2D[] _owned;
    private bool _disposed;

    private DivuvoEffectTextureSet(Texture2D fire, Texture2D explosionBook, Texture2D explosionAtlas, Texture2D debris)
    {
        FireFlipbook = fire;
        ExplosionFlipbook = explosionBook;
        ExplosionAtlas = explosionAtlas;
        DebrisBook = debris;
        _owned = [fire, explosionBook, explosionAtlas, debris];
    }

    public Texture2D FireFlipbook { get; }

    public Texture2D ExplosionFlipbook { get; }

    public Texture2D ExplosionAtlas { get; }

    public Texture2D DebrisBook { get; }

    /// <summary>The effect pictures the graphics card keeps in compressed blocks, a quarter of their RGBA size: the
    /// explosion atlas is by far the largest picture of the game (4096², 64 MB as RGBA), and these soft, grainy
    /// pictures come back from blocks within 46–50 dB (the texture-blocks bench), which does not show.</summary>
    public static readonly string[] PicturesKeptInBlocks = [ExplosionAtlasPath, FireFlipbookPath, ExplosionFlipbookPath];

    /// <summary>Tells the store which of the set's pictures come back in blocks; before they are decoded ahead.</summary>
    public static void KeepPicturesInBlocks(ResourceStore resources)
    {
        foreach (string path in PicturesKeptInBlocks)
        {
            resources.KeepInBlocks(path);
        }
    }

    /// <summary>The four pictures of the source effect passes; a missing one, or one of another size, fails naming its path.</summary>
    public static DivuvoEffectTextureSet LoadSourceTextures(ResourceStore resources)
    {
        KeepPicturesInBlocks(resources);
        var loaded = new List<Texture2D>(4);
        try
        {
            Texture2D fire = Load(resources, FireFlipbookPath, DivuvoEffectTextures.FireWidth, DivuvoEffectTextures.FireHeight, loaded);
            Texture2D book = Load(resources, ExplosionFlipbookPath, DivuvoEffectTextures.ExplosionBookSize, DivuvoEffectTextures.ExplosionBookSize, loaded);
            Texture2D atlas = Load(resources, ExplosionAtlasPath, DivuvoEffectTextures.ExplosionAtlasSize, DivuvoEffectTextures.ExplosionAtlasSize, loaded);
            atlas.WrapMode = TextureWrapMode.Clamp;
            atlas.FilterMode = FilterMode.Bilinear;
            Texture2D debris = Load(resources, DebrisBookPath, DivuvoEffectTextures.DebrisBookSize, DivuvoEffectTextures.DebrisBookSize, loaded);
            fire.WrapMode = TextureWrapMode.Clamp;
            book.WrapMode = TextureWrapMode.Clamp;
            debris.WrapMode = TextureWrapMode.Clamp;
            return new DivuvoEffectTextureSet(fire, book, atlas, debris);
        }
        catch
        {
            foreach (Texture2D t in loaded)
            {
                SharedTextures.Release(t);
            }

            throw;
        }
    }

    /// <summary>One picture of an exact size, shared with the other holders of its path: give it back with
    /// <see cref="SharedTextures.Release"/>, not by disposing it.</summary>
    public static Texture2D Load(ResourceStore resources, string path, int width, int height, List<Texture2D>? loaded = null)
    {
        KeepPicturesInBlocks(resources);
        Texture2D texture;
        try
        {
            // Read at the first draw: a calm session may never burn or blow anything up.
            texture = SharedTextures.AcquireOnFirstUse(resources, path);
        }
        catch (Exception failure) when (failure is FileNotFoundException or InvalidDataException or DirectoryNotFoundException)
        {
            throw new InvalidOperationException("Missing or resized P0B source texture: " + path, failure);
        }

        if (texture.Width != width || texture.Height != height)
        {
            SharedTextures.Release(texture);
            throw new InvalidOperationException("Missing or resized P0B source texture: " + path);
        }

        loaded?.Add(texture);
        return texture;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (Texture2D t in _owned)
        {
            SharedTextures.Release(t);
        }
    }
}
