namespace PelwickNative.Materials;

/// <summary>The sound and material class of a structural material.</summary>
public enum MaterialVoice : byte
{
    Metal,
    Wood,
    Glass,
    Cloth,
    Cable,
    Stone,
    Plastic,
    Rubber,
    Other,
}
