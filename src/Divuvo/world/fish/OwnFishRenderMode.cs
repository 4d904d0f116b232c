namespace Divuvo.World.Fish;

public enum OwnFishRenderMode
{
    /// <summary>Per-fish data in a small float data texture (the default).</summary>
    Texture = 0,
    /// <summary>Per-fish data in extra vertex streams.</summary>
    Stream = 1,
}
