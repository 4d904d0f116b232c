namespace Divuvo.World;

/// <summary>Who the fireworks show tells of the player's presses and what it reads beside the world: the analytics
/// hear of a hold and a tap, the world's hints of the deed, the HUD the button stands on, the show's voice and the
/// first-run lesson it keeps out of the way of.</summary>
internal sealed class DivuvoFireworksHooks
{
    /// <summary>The fireworks button was held or let go (whether the show was wanted then).</summary>
    public required Action<bool, bool> Held { get; init; }

    /// <summary>The fireworks button was tapped.</summary>
    public required Action Tap { get; init; }

    /// <summary>The player set off fireworks: the world's hints count the deed.</summary>
    public required Action Deed { get; init; }

    /// <summary>The template HUD the button stands on, null before it is made.</summary>
    public required Func<Divuvo.Hud.DivuvoHudView?> Hud { get; init; }

    /// <summary>The fireworks' voice.</summary>
    public required Action<int, bool, float> Sound { get; init; }

    /// <summary>The first-run lesson runs or is armed.</summary>
    public required Func<bool> TutorialActive { get; init; }
}
