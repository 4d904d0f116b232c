using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Hud;
using Divuvo.Hud.Fireworks;
using Divuvo.World;

namespace Divuvo.Host;

// The fireworks button of a world with a show: made on the template HUD (one try every 60 frames while it cannot be),
// bound to the host's hold and tap, given the show's icon and refreshed every frame. While it is held volleys go up
// as fast as the show allows; a tap sends one volley. A button that cannot be made is logged
// and tried again later; the rest of the frame goes on.
public sealed partial class DivuvoHost
{
    public const int FireworksButtonRetryFrames = 60;

    internal DivuvoFireworksButton? _fireworksButton;
    internal bool _fireworksHeld;
    private Func<bool>? _fireworksWantedPredicate;
    private Action<bool>? _fireworksHeldHandler;
    private Action? _fireworksTapHandler;

    /// <summary>The fireworks button takes presses now: the world has a show, a session runs and takes input.</summary>
    internal bool FireworksWanted => WorldHasFireworks && _state == AppState.Running && _session is not null && _acceptInput && !_suspended;

    /// <summary>The fireworks button is on screen.</summary>
    public bool FireworksButtonShown => _fireworksButton is { IsDestroyed: false, Shown: true };

    /// <summary>The button, made, bound, given its icon and refreshed; destroyed when the HUD it stood on is gone.</summary>
    internal void UpdateFireworksButton(DivuvoWorldFireworkShow show)
    {
        DivuvoHudView? hud = TemplateHud;
        if (_fireworksButton is { } existing && (existing.IsDestroyed || hud is null || !existing.Transform.IsChildOf(hud.Transform)))
        {
            RemoveFireworksButton();
        }

        if (_fireworksButton is null)
        {
            int frame = App.Time.FrameCount;
            if (hud?.Shell is not { } shell || frame - _fireworksButtonSearchFrame < FireworksButtonRetryFrames)
            {
                return;
            }

            _fireworksButtonSearchFrame = frame;
            DivuvoFireworksButton? made = null;
            try
            {
                made = DivuvoFireworksButton.Create(hud, shell);
                made.Bind(_fireworksWantedPredicate ??= () => FireworksWanted, _fireworksHeldHandler ??= HandleFireworksHeld,
                    _fireworksTapHandler ??= HandleFireworksTap);
                made.SetIcon(show.IconResource);
                _fireworksButton = made;
            }
            catch (Exception exception)
            {
                Log.Warning("DIVUVO_MVP_FIREWORKS_UNAVAILABLE reason=" + exception.GetType().Name + ": " + exception.Message);
                if (made is not null)
                {
                    EngineObject.Destroy(made.GameObject);
                }
                return;
            }
        }

        _fireworksButton.SetIcon(show.IconResource);
        _fireworksButton.Refresh();
    }

    internal void RemoveFireworksButton()
    {
        if (_fireworksButton is { } button)
        {
            _fireworksButton = null;
            if (!button.IsDestroyed)
            {
                EngineObject.Destroy(button.GameObject);
            }
        }
        _fireworksHeld = false;
    }

    /// <summary>The button's hold: while it lasts volleys keep going.</summary>
    internal void HandleFireworksHeld(bool held)
    {
        held = held && FireworksWanted;
        _fireworksHeld = held;
        AnalyticsFireworksHeld(FireworksWanted, held);
        if (held)
        {
            WorldHintDeed(World.Hints.DivuvoWorldHintDeed.Fireworks, null);
            DivuvoUiFeedbackOutput.EmitConfirm();
        }
    }

    /// <summary>The button's tap: one volley, as soon as the show allows.</summary>
    internal void HandleFireworksTap()
    {
        if (FireworksWanted)
        {
            _fireworksTapped = true;
            AnalyticsFireworksTap();
            WorldHintDeed(World.Hints.DivuvoWorldHintDeed.Fireworks, null);
            DivuvoUiFeedbackOutput.EmitConfirm();
        }
    }
}
