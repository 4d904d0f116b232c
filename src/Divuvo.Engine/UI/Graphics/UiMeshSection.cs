namespace Divuvo.Engine.UI.Graphics;

/// <summary>A run of triangle indices of a <see cref="UiMesh"/> drawn with one texture (null: white).</summary>
public readonly record struct UiMeshSection(UiTexture? Texture, int IndexStart, int IndexCount);
