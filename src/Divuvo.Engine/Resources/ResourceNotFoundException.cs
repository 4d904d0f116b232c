namespace Divuvo.Engine.Resources;

/// <summary>A resource path named no file under the resources folder.</summary>
public sealed class ResourceNotFoundException : FileNotFoundException
{
    public ResourceNotFoundException(string resourcePath, string rootFolder)
        : base($"Resource not found: \"{resourcePath}\" (no file under {rootFolder})", resourcePath)
    {
        ResourcePath = resourcePath;
    }

    /// <summary>The path as asked for, without extension.</summary>
    public string ResourcePath { get; }
}
