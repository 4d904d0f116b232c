using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Localisation;
using Divuvo.World.Hints;

namespace Divuvo.World;

/// <summary>
/// The world's own button: a press sets off the world's event (the giant wave off Cape Horn, the reef's ebb and flood,
/// the eruption on the volcano, a meteor on the moon). The key F8 and the HUD's world key press it; a press lasts one
/// frame and counts only while the button takes presses. In a world with fireworks and no button of its own F8 taps
/// the fireworks button instead. Every press the button takes sounds the confirm cue and is counted and reported, even
/// while the event runs; the world's rule then decides whether it sets anything off.
/// </summary>
internal sealed class DivuvoWorldButtonFeature : IDivuvoFeature
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update();

    private readonly IDivuvoWorldHost _host;
    private readonly IDivuvoHostStatus _status;
    private readonly IReadOnlyList<IDivuvoWorldEvent> _events;
    private readonly DivuvoFireworksFeature _fireworks;
    private readonly Func<bool> _keyPressed;
    private readonly Action<DivuvoWorldHintDeed, string?> _deed;
    private readonly Action<string?> _pressReported;
    private readonly Func<bool> _lessonOn;
    private bool _pressed;
    private bool _held;
    private int _presses;

    /// <param name="events">The worlds' events, each found by its world's id.</param>
    /// <param name="keyPressed">The button's key went down this frame.</param>
    /// <param name="deed">The hints hear of a deed.</param>
    /// <param name="pressReported">Analytics hear of a press that sets off the world's event, by the button's id.</param>
    /// <param name="lessonOn">The first-run lesson runs or waits to begin.</param>
    public DivuvoWorldButtonFeature(IDivuvoWorldHost host, IDivuvoHostStatus status, IReadOnlyList<IDivuvoWorldEvent> events,
        DivuvoFireworksFeature fireworks, Func<bool> keyPressed, Action<DivuvoWorldHintDeed, string?> deed, Action<string?> pressReported,
        Func<bool> lessonOn)
    {
        _lessonOn = lessonOn;
        _host = host;
        _status = status;
        _events = events;
        _fireworks = fireworks;
        _keyPressed = keyPressed;
        _deed = deed;
        _pressReported = pressReported;
    }

    /// <summary>The event of the world the session runs in, or null for a world whose button sets nothing off.</summary>
    private IDivuvoWorldEvent? Event
    {
        get
        {
            string id = _host.World.Id;
            for (int i = 0; i < _events.Count; i++)
            {
                if (_events[i].WorldId == id)
                {
                    return _events[i];
                }
            }

            return null;
        }
    }

    /// <summary>Presses that set off the world's event.</summary>
    internal int Presses => _presses;

    /// <summary>The world's button takes a press now: it has one, a session runs and takes input, and no lesson runs
    /// or waits to begin (the lesson holds the world still, and F8 would set the event off behind its card).</summary>
    public bool Wanted => _host.World is { IsSea: false, Button: not null } && _status.TakesInput() && !_lessonOn();

    /// <summary>The world's button is busy (its event runs or cools down), so it shows lit and takes no press.</summary>
    public bool Busy => Event?.Busy ?? false;

    /// <summary>The button shows lit: its event runs (the reef's while the tide is away from the normal level,
    /// Bermuda's while the kraken is anything but asleep).</summary>
    public bool Lit => Event?.Lit ?? false;

    /// <summary>The button's label in the chosen language; empty without a button.</summary>
    public string Label => _host.World is { IsSea: false, Button.NameKey: { } key } ? ReferenceUiText.T(NameKey(key)) : string.Empty;

    /// <summary>The text key of the button's name now; empty without a button.</summary>
    public string NameKeyNow => _host.World is { IsSea: false, Button.NameKey: { } key } ? NameKey(key) : string.Empty;

    /// <summary>The button takes a press now: wanted and its event neither runs nor cools down (Bermuda's only while
    /// the kraken sleeps).</summary>
    public bool Interactable => Wanted && (Event?.TakesPress ?? true);

    /// <summary>The event may rename its button (the reef's floods while the water is out or going out).</summary>
    private string NameKey(string key) => Event?.NameKey(key) ?? key;

    /// <summary>Presses the world's button, as a tap on the HUD's world key or the key F8 does.</summary>
    public bool Press()
    {
        if (!Wanted)
        {
            return false;
        }
        _pressed = true;
        DivuvoUiFeedbackOutput.EmitConfirm();
        Log.Info("DIVUVO_MVP_WORLD_BUTTON world=" + _host.World.Id + " button=" + _host.World.Button?.Id + " press=tap");
        return true;
    }

    /// <summary>A finger holds the HUD's world key down.</summary>
    internal bool Held => _held;

    /// <summary>The world's button data, or null for a world without one.</summary>
    public DivuvoWorldButton? Data => _host.World is { IsSea: false, Button: { } button } ? button : null;

    /// <summary>The HUD's world key went down (true) or its hold ended (false). The press counts as the finger goes
    /// down, so the world's event answers the touch at once rather than at the lift.</summary>
    public void HandleHeld(bool held)
    {
        if (held)
        {
            if (!Wanted)
            {
                return;
            }
            _pressed = true;
            _held = true;
            DivuvoUiFeedbackOutput.EmitConfirm();
            Log.Info("DIVUVO_MVP_WORLD_BUTTON world=" + _host.World.Id + " button=" + _host.World.Button?.Id + " press=down");
        }
        else
        {
            _held = false;
        }
    }

    /// <summary>The world's look went: a press waiting for the frame goes with it.</summary>
    public void Clear()
    {
        _pressed = false;
        _held = false;
    }

    public void Update()
    {
        DivuvoWorldDefinition world = _host.World;
        if (_keyPressed() && !Press() && world.Button is null)
        {
            _fireworks.HandleTap();
        }
        bool pressed = _pressed && Wanted;
        _pressed = false;
        _held &= Wanted;
        if (!pressed)
        {
            return;
        }
        _presses++;
        _pressReported(world.Button?.Id);
        if (world.Button?.NameKey is { } nameKey)
        {
            _deed(DivuvoWorldHintDeed.WorldButton, NameKey(nameKey));
        }
        // The event answers every press the button took; each decides for itself whether it sets anything off (Bermuda's
        // kraken hears every press, the others only one that comes while they are idle).
        Event?.Press();
    }
}
