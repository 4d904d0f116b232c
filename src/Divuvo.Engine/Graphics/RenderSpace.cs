namespace Divuvo.Engine.Graphics;

/// <summary>Which space a renderer's vertices are in once its transform is applied.</summary>
public enum RenderSpace
{
    /// <summary>World metres, seen through the camera.</summary>
    World,
    /// <summary>Clip space (−1..1 across the target), for full-screen sky, stars and rain.</summary>
    Clip,
}
