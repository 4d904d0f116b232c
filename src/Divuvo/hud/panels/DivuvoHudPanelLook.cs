using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Skin;

namespace Divuvo.Hud.Panels;

/// <summary>What the environment, physical-settings and ship control panels share: their key colours, the writes
/// that touch a control only when its value differs (so an unchanged refresh writes nothing), and the hooking of a
/// row of keys or sliders to their listeners.</summary>
internal static class DivuvoHudPanelLook
{
    public static readonly UiColor BaseColour = new(0.008f, 0.024f, 0.041f, 0.97f);
    public static readonly UiColor SelectedColour = new(0f, 0.7f, 0.88f, 1f);
    public static readonly UiColor DisabledColour = new(0.1f, 0.14f, 0.18f, 0.72f);
    public static readonly UiColor AlarmColour = new(0.78f, 0.08f, 0.08f, 1f);

    /// <summary>A key of a row of choices: greyed when it cannot be used, lit when it is the one in force.</summary>
    public static UiColor KeyTone(bool usable, bool current) => !usable ? DisabledColour : current ? SelectedColour : BaseColour;

    public static void Interact(Selectable control, bool interactable)
    {
        if (control.Interactable != interactable)
        {
            control.Interactable = interactable;
        }
    }

    public static void Tone(Button button, UiColor colour)
    {
        // Dressed by the skin, the panels' navy keys are charcoal glass, and stay so when they are lit and unlit.
        if (Skin.DivuvoHudSkin.Installed is not null)
        {
            colour = Skin.DivuvoHudSkin.Recolour(colour);
        }

        if (button.TargetGraphic is { } graphic && graphic.Color != colour)
        {
            graphic.Color = colour;
        }
    }

    /// <summary>Tones a key through the HUD's toning road (its colour states and picture), dressed by the skin when it is on.</summary>
    public static void ApplyKeyTone(Button button, UiColor colour) =>
        Widgets.DivuvoHudViewUtility.ApplyTone(button, Skin.DivuvoHudSkin.Installed is not null ? Skin.DivuvoHudSkin.Recolour(colour) : colour);

    public static void Write(TextLabel label, string text)
    {
        if (!label.TextSpan.SequenceEqual(text))
        {
            label.Text = text;
        }
    }

    public static void Colour(TextLabel label, UiColor colour)
    {
        if (label.Color != colour)
        {
            label.Color = colour;
        }
    }

    /// <summary>Hooks (or unhooks) each key of a row to the listener of the same index; a missing key is skipped.</summary>
    public static void Listen(Button?[] keys, Action[] listeners, bool on)
    {
        if (!on)
        {
            Widgets.DivuvoHudViewUtility.RemoveIndexedListeners(keys, listeners);
            return;
        }

        for (int i = 0; i < keys.Length && i < listeners.Length; i++)
        {
            if (keys[i] is not { } key)
            {
                continue;
            }

            key.OnClick.AddListener(listeners[i]);
        }
    }

    /// <summary>The same for a column of sliders.</summary>
    public static void Listen(Slider?[] sliders, Action<float>[] listeners, bool on)
    {
        for (int i = 0; i < sliders.Length && i < listeners.Length; i++)
        {
            if (sliders[i] is not { } slider)
            {
                continue;
            }

            if (on)
            {
                slider.OnValueChanged.AddListener(listeners[i]);
            }
            else
            {
                slider.OnValueChanged.RemoveListener(listeners[i]);
            }
        }
    }
}
