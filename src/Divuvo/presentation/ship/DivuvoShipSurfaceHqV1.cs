using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation;

/// <summary>The hull material: the ship shader over the ship's exterior picture.</summary>
public static class DivuvoShipSurfaceHqV1
{
    public const string ShaderPath = "Shaders/Pelwick/PelwickShip";

    /// <summary>A new hull material drawing <paramref name="exterior"/>; the caller owns both.</summary>
    public static Material CreateMaterial(ShaderRegistry shaders, Texture exterior, bool highQualityRendering)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        ArgumentNullException.ThrowIfNull(exterior);
        Shader shader = shaders.Load(ShaderPath);
        if (!shader.IsSupported)
        {
            throw new InvalidOperationException("Ship shader " + ShaderPath + " is not supported by this graphics device");
        }
        exterior.FilterMode = highQualityRendering ? FilterMode.Bilinear : FilterMode.Point;
        exterior.WrapMode = TextureWrapMode.Clamp;
        return new Material(shader) { Name = "Ship hull", Blend = BlendMode.Opaque, MainTexture = exterior };
    }
}
