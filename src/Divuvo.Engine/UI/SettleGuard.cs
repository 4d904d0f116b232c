using Divuvo.Engine.Scene;

namespace Divuvo.Engine.UI;

/// <summary>
/// Put on the root of a card (a window, a prompt, an offer) that comes up over what the player is doing: nothing
/// under it takes a press until the card has been on screen for <see cref="HoldSeconds"/> and the thing pressed was
/// drawn at the same place in the last two pictures (its entrance has settled). A card that first shows while a
/// pointer is down waits for that press to end and then holds as long again, so a press or a quick second press
/// meant for play never becomes an answer on a card that came up under it. A refused press is swallowed by the card
/// (it reaches neither the card's keys nor what lies under the card).
/// </summary>
public sealed class SettleGuard : Behaviour
{
    private int _firstPicture = -1;
    private double _since = double.NaN;
    private bool _waitingForRelease;

    /// <summary>Seconds the card takes no press after it first shows (or after a press held over its showing ends).</summary>
    public float HoldSeconds { get; set; } = 0.5f;

    /// <summary>The card is on screen: at least one picture held it since it was last shown.</summary>
    public bool Shown => _firstPicture >= 0;

    /// <summary>Whether the card takes presses at <paramref name="now"/> (unscaled UI seconds), going by its showing
    /// and the pointer's state alone; where the press lands is judged apart.</summary>
    public bool HoldsPresses(UiContext context, double now)
    {
        if (_firstPicture < 0)
        {
            return true;
        }
        if (_waitingForRelease)
        {
            if (context.AnyPointerHeld)
            {
                return true;
            }
            _waitingForRelease = false;
            _since = double.IsNaN(context.LastReleaseTime) ? now : Math.Max(_since, context.LastReleaseTime);
        }
        return now - _since < HoldSeconds;
    }

    internal void NotePicture(int picture, double now, bool pointerHeld)
    {
        if (_firstPicture >= 0)
        {
            return;
        }
        _firstPicture = picture;
        _since = now;
        _waitingForRelease = pointerHeld;
    }

    /// <summary>Forgets the last showing: the card holds again from its next picture (a window shown anew).</summary>
    public void Restart()
    {
        _firstPicture = -1;
        _since = double.NaN;
        _waitingForRelease = false;
    }

    protected override void OnEnable()
    {
        Restart();
        UiContext.For(GameObject.Scene).AddGuard(this);
    }

    protected override void OnDisable() => UiContext.For(GameObject.Scene).RemoveGuard(this);
}
