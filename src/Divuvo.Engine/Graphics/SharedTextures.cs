using Divuvo.Engine.Resources;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// Picture textures that several owners draw with, loaded once per resource path and held by count: the first
/// <see cref="Acquire"/> of a path loads it, later ones hand out the same texture, and the last <see cref="Release"/>
/// frees it. A holder sets only sampling its other holders share (the effect flipbooks all clamp).
/// </summary>
/// <remarks>Main thread only, as the GL context is. A texture made in a window that has closed is not handed out
/// again: the next acquire loads the picture anew in the current context.</remarks>
public static class SharedTextures
{
    private sealed class Held
    {
        public required Texture2D Texture;
        public required int Generation;
        public int Holds;
    }

    private static readonly Dictionary<string, Held> s_byKey = new(StringComparer.Ordinal);
    private static readonly Dictionary<Texture2D, string> s_keyOf = new(ReferenceEqualityComparer.Instance);

    /// <summary>The picture at <paramref name="path"/> as a texture shared with its other holders; fails naming the
    /// path as <see cref="Texture2D.Load"/> does.</summary>
    public static Texture2D Acquire(ResourceStore resources, string path)
    {
        ArgumentNullException.ThrowIfNull(resources);
        string key = resources.RootFolder + "|" + path;
        if (s_byKey.TryGetValue(key, out Held? held))
        {
            if (!held.Texture.IsDisposed && held.Generation == GpuContext.Generation)
            {
                held.Holds++;
                return held.Texture;
            }

            // Its window closed (or someone disposed it): forget it; its old holders' releases then do nothing.
            s_byKey.Remove(key);
            s_keyOf.Remove(held.Texture);
        }

        Texture2D texture = Texture2D.Load(resources, path);
        s_byKey[key] = new Held { Texture = texture, Generation = GpuContext.Generation, Holds = 1 };
        s_keyOf[texture] = key;
        return texture;
    }

    /// <summary>As <see cref="Acquire"/>, but the picture is read only when a draw first samples it (see
    /// <see cref="Texture2D.OnFirstUse"/>), for a large picture a session may never draw. Its size is taken from
    /// the file's header now; a picture whose header does not give it is loaded at once.</summary>
    public static Texture2D AcquireOnFirstUse(ResourceStore resources, string path)
    {
        ArgumentNullException.ThrowIfNull(resources);
        string key = resources.RootFolder + "|" + path;
        if (s_byKey.TryGetValue(key, out Held? held) && !held.Texture.IsDisposed && held.Generation == GpuContext.Generation)
        {
            held.Holds++;
            return held.Texture;
        }

        if (!resources.TryReadPictureSize(path, out int width, out int height))
        {
            return Acquire(resources, path);
        }

        if (held is not null)
        {
            s_byKey.Remove(key);
            s_keyOf.Remove(held.Texture);
        }

        Texture2D texture = Texture2D.OnFirstUse(path, width, height, () => Texture2D.Load(resources, path));
        s_byKey[key] = new Held { Texture = texture, Generation = GpuContext.Generation, Holds = 1 };
        s_keyOf[texture] = key;
        return texture;
    }

    /// <summary>Gives up one hold; the last frees the texture. A texture this cache does not hold is disposed.</summary>
    public static void Release(Texture2D? texture)
    {
        if (texture is null)
        {
            return;
        }

        if (!s_keyOf.TryGetValue(texture, out string? key) || !s_byKey.TryGetValue(key, out Held? held) || held.Texture != texture)
        {
            texture.Dispose();
            return;
        }

        if (--held.Holds > 0)
        {
            return;
        }

        s_byKey.Remove(key);
        s_keyOf.Remove(texture);
        texture.Dispose();
    }

    /// <summary>Holders of the texture of a path, 0 when none holds it.</summary>
    public static int HoldsOf(ResourceStore resources, string path) =>
        s_byKey.TryGetValue(resources.RootFolder + "|" + path, out Held? held) && !held.Texture.IsDisposed ? held.Holds : 0;
}
