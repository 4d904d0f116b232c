namespace Divuvo.Engine.Graphics;

/// <summary>
/// Loads engine shader files by resource path (without extension), parses each once and finds
/// them again by path or by declared name. The registry owns every shader it returns and
/// disposes them with itself. Shader files are text resources ending in ".glsl"; the pieces they include are
/// read through the same source.
/// </summary>
public sealed class ShaderRegistry : IDisposable
{
    private readonly Func<string, string?> _loadText;
    private readonly Dictionary<string, Shader> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Shader> _byName = new(StringComparer.Ordinal);
    private bool _disposed;

    /// <param name="loadText">Returns the text of a resource path such as "Shaders/Pelwick/PelwickSea" ("Shaders/Pelwick/PelwickSea.glsl" on disk), or null when absent.</param>
    public ShaderRegistry(Func<string, string?> loadText)
    {
        _loadText = loadText ?? throw new ArgumentNullException(nameof(loadText));
        Register(BuiltinShaders.SpriteDefaultPath, BuiltinShaders.SpriteDefault);
    }

    /// <summary>Reads shader files through the app's resource store ("Shaders/X" is "Resources/Shaders/X.glsl").</summary>
    public static Func<string, string?> ResourceSource(Divuvo.Engine.Resources.ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        return path => resources.Exists(path) ? resources.LoadText(path) : null;
    }

    /// <summary>Reads shader files from a folder that mirrors resource paths (e.g. the output's "Resources").</summary>
    public static Func<string, string?> FolderSource(string root) => path =>
    {
        string file = Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar) + ".glsl");
        return File.Exists(file) ? File.ReadAllText(file) : null;
    };

    /// <summary>The shader at a resource path. Throws naming the path when it is absent or malformed.</summary>
    public Shader Load(string path)
    {
        return TryLoad(path) ?? throw new FileNotFoundException($"Shader resource '{path}' not found.", path);
    }

    /// <summary>The shader at a resource path, or null when there is no such resource. Malformed files still throw.</summary>
    public Shader? TryLoad(string path)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (_byPath.TryGetValue(path, out Shader? s))
        {
            return s;
        }
        string? text = _loadText(path);
        return text is null ? null : Register(path, text);
    }

    /// <summary>A loaded or built-in shader by its declared name, or null.</summary>
    public Shader? Find(string name)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _byName.TryGetValue(name, out Shader? s) ? s : null;
    }

    /// <summary>Adds a shader from source text under a resource path.</summary>
    public Shader Register(string path, string text)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_byPath.ContainsKey(path))
        {
            throw new InvalidOperationException($"Shader resource '{path}' is already registered.");
        }
        var shader = new Shader(ShaderSource.Parse(text, path, _loadText), path);
        _byPath.Add(path, shader);
        // The first file to claim a name keeps it, so a later copy cannot swap a shader under its users.
        _byName.TryAdd(shader.Name, shader);
        return shader;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (Shader s in _byPath.Values)
        {
            s.Dispose();
        }
        _byPath.Clear();
        _byName.Clear();
    }
}
