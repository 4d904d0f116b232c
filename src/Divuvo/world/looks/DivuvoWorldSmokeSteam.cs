using Divuvo.Engine.Graphics;

namespace Divuvo.World;

/// <summary>World lighting in the shared materials: a world whose sky says so turns the smoke to steam.</summary>
internal static class DivuvoWorldSmokeSteam
{
    public const string Keyword = "PELWICK_STEAM";

    private static readonly int s_smokeSteam = ShaderProperty.PropertyToID("_PelwickSmokeSteam");

    /// <summary>How much of the smoke is steam in a world: its sky's value up to 1, and none at sea, without a sky, or
    /// for a value of 0 or below.</summary>
    public static float Of(DivuvoWorldDefinition? world) =>
        world is { IsSea: false, Sky.SmokeSteam: > 0f and var steam } ? MathF.Min(1f, steam) : 0f;

    /// <summary>Turns the steam in the smoke on for the world, or off; writes only what changes.</summary>
    public static void Apply(Material? smoke, DivuvoWorldDefinition world, bool on)
    {
        if (smoke is null)
        {
            return;
        }
        float steam = on ? Of(world) : 0f;
        if (steam > 0f)
        {
            if (!smoke.IsKeywordEnabled(Keyword) || smoke.GetFloat(s_smokeSteam) != steam)
            {
                smoke.EnableKeyword(Keyword);
                smoke.SetFloat(s_smokeSteam, steam);
            }
        }
        else if (smoke.IsKeywordEnabled(Keyword))
        {
            smoke.DisableKeyword(Keyword);
            smoke.SetFloat(s_smokeSteam, 0f);
        }
    }
}
