using Divuvo.Engine.Graphics;
using Divuvo.World;

namespace Divuvo.Host;

// World lighting in the shared materials: a world whose sky says so turns the smoke to steam.
public sealed partial class DivuvoHost
{
    public const string WorldSteamKeyword = "PELWICK_STEAM";

    private static readonly int s_worldSmokeSteam = ShaderProperty.PropertyToID("_PelwickSmokeSteam");

    /// <summary>How much of the smoke is steam in a world: its sky's value up to 1, and none at sea, without a sky, or
    /// for a value of 0 or below.</summary>
    internal static float WorldSmokeSteamOf(DivuvoWorldDefinition? world) =>
        world is { IsSea: false, Sky.SmokeSteam: > 0f and var steam } ? MathF.Min(1f, steam) : 0f;

    /// <summary>Turns the steam in the smoke on for the current world, or off; writes only what changes.</summary>
    internal void ApplyWorldSmokeSteam(bool on)
    {
        if (_worldPresentation?.GpuSmoke?.Material is not { } smoke)
        {
            return;
        }
        float steam = on ? WorldSmokeSteamOf(_world) : 0f;
        if (steam > 0f)
        {
            if (!smoke.IsKeywordEnabled(WorldSteamKeyword) || smoke.GetFloat(s_worldSmokeSteam) != steam)
            {
                smoke.EnableKeyword(WorldSteamKeyword);
                smoke.SetFloat(s_worldSmokeSteam, steam);
            }
        }
        else if (smoke.IsKeywordEnabled(WorldSteamKeyword))
        {
            smoke.DisableKeyword(WorldSteamKeyword);
            smoke.SetFloat(s_worldSmokeSteam, 0f);
        }
    }
}
