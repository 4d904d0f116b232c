using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Host;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Localisation;

namespace Divuvo.Hud.Panels;

/// <summary>
/// The world panel's cards: the environment panel's sea, time and event keys dressed as picture cards. Each card
/// carries its picture and its name in capitals; an event card that runs says so on a second line ("ACTIVE" in the
/// event's own wording), one the world is still preparing says "APPLYING…", and the card's glass is tinted yellow
/// while it is chosen (stronger) or on its way (fainter). The environment panel still owns the presses; this view
/// only paints what the panel's state says.
/// </summary>
public sealed class DivuvoReferenceWorldView : Behaviour
{
    public const int CalmSeaCard = 0, RegularSeaCard = 1, AutomaticTimeCard = 2, DayCard = 3, NightCard = 4, BigWaveCard = 5, StormCard = 6, TsunamiCard = 7;
    public const int CardCount = 8;

    /// <summary>The card pictures, indexed like the cards.</summary>
    public static readonly string[] CardPictures = ["sea_calm", "sea_waves", "time_auto", "time_day", "time_night", "event_big_wave", "event_storm", "event_tsunami"];

    /// <summary>The text keys of the card names, indexed like the cards.</summary>
    public static readonly string[] CardKeys = ["calm", "waves", "day_cycle", "day", "night", "big_wave", "storm", "tsunami"];

    private readonly Button?[] _buttons = new Button?[CardCount];
    private readonly TextLabel?[] _labels = new TextLabel?[CardCount];
    private readonly Image?[] _tints = new Image?[CardCount];
    private readonly Image?[] _pictures = new Image?[CardCount];
    private readonly string?[] _texts = new string?[CardCount];
    private readonly byte[] _looks = new byte[CardCount];
    private string? _language;

    /// <summary>The card's text as written now (null before the first paint).</summary>
    public string? CardText(int card) => _texts[card];

    /// <summary>The card's look: 0 plain, 1 on its way, 2 chosen or running.</summary>
    public int CardLook(int card) => _looks[card];

    public Image? CardPicture(int card) => _pictures[card];

    public Image? CardTint(int card) => _tints[card];

    /// <summary>Dresses a key of the environment panel as the given card: a tint over its glass, its picture and its
    /// name. Event cards stand the picture above the name; sea and time cards put it left of the name.</summary>
    public void Dress(int card, Button button)
    {
        if ((uint)card >= CardCount || button.Transform is not RectTransform rect)
        {
            return;
        }

        _buttons[card] = button;
        Image tint = DivuvoHudUi.Panel(DivuvoHudUi.Stretch("Skin Tint", rect), new UiColor(1f, 1f, 1f, 0f), 20f, raycast: false);
        tint.Transform.SetAsFirstSibling();
        _tints[card] = tint;
        bool stacked = card >= BigWaveCard;
        RectTransform pictureRect = stacked
            ? DivuvoHudUi.Anchored("Icon", rect, new Vector2(0.2f, 0.47f), new Vector2(0.8f, 0.955f))
            : DivuvoHudUi.Anchored("Icon", rect, new Vector2(0.06f, 0.13f), new Vector2(0.3f, 0.87f));
        _pictures[card] = DivuvoHudUi.Picture(pictureRect, DivuvoHudSkin.WorldCardPicture(CardPictures[card]), UiColor.White);
        TextLabel? label = rect.GameObject.GetComponentInChildren<TextLabel>(true);
        if (label?.Transform is RectTransform labelRect)
        {
            if (stacked)
            {
                labelRect.Place(new Vector2(0.05f, 0.04f), new Vector2(0.95f, 0.48f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            }
            else
            {
                labelRect.Place(new Vector2(0.32f, 0.08f), new Vector2(0.97f, 0.92f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
                label.Alignment = TextAlignment.Left;
            }

            label.RichText = true;
            label.MaxVisibleLines = 3;
        }

        _labels[card] = label;
    }

    /// <summary>Paints every dressed card from the panel's state; writes only what changed.</summary>
    public void Paint(in DivuvoHudEnvironmentState s)
    {
        string language = ReferenceUiText.LanguageCode;
        bool relabel = !string.Equals(language, _language, StringComparison.Ordinal);
        _language = language;
        for (int card = 0; card < CardCount; card++)
        {
            if (_buttons[card] is not { } button)
            {
                continue;
            }

            (bool active, bool pending) = StateOf(card, s);
            string? status = card >= BigWaveCard
                ? active ? ReferenceUiText.Variant("active", CardKeys[card]) : pending ? ReferenceUiText.T("pending") : null
                : null;
            string text = Text(CardKeys[card], status);
            if (relabel || !string.Equals(text, _texts[card], StringComparison.Ordinal))
            {
                _texts[card] = text;
                if (_labels[card] is { } label)
                {
                    label.Text = text;
                }
            }

            byte look = active ? (byte)2 : pending ? (byte)1 : (byte)0;
            _looks[card] = look;
            if (_tints[card] is { } tint)
            {
                UiColor wanted = look switch { 2 => DivuvoHudSkin.GlassChosen, 1 => DivuvoHudSkin.GlassWaiting, _ => new UiColor(1f, 1f, 1f, 0f) };
                if (tint.Color != wanted)
                {
                    tint.Color = wanted;
                }
            }

            if (_pictures[card] is { } picture)
            {
                UiColor ink = new(1f, 1f, 1f, active || pending || button.Interactable ? 1f : 0.45f);
                if (picture.Color != ink)
                {
                    picture.Color = ink;
                }
            }
        }
    }

    /// <summary>A card's name in capitals, with its status under it in a smaller size.</summary>
    public static string Text(string key, string? status)
    {
        System.Globalization.CultureInfo culture = Culture();
        string name = ReferenceUiText.T(key).ToUpper(culture);
        return status is null ? name : name + "\n<size=70%>" + status.ToUpper(culture) + "</size>";
    }

    private static System.Globalization.CultureInfo Culture()
    {
        try
        {
            return System.Globalization.CultureInfo.GetCultureInfo(ReferenceUiText.LanguageCode);
        }
        catch (System.Globalization.CultureNotFoundException)
        {
            return System.Globalization.CultureInfo.InvariantCulture;
        }
    }

    /// <summary>Whether the card's choice is in force (or its event runs) and whether it is on its way.</summary>
    public static (bool Active, bool Pending) StateOf(int card, in DivuvoHudEnvironmentState s)
    {
        float t = Math.Clamp(float.IsFinite(s.TimeOfDay) ? s.TimeOfDay : 0.5f, 0f, 1f);
        return card switch
        {
            CalmSeaCard => (s.ActivePreset == DivuvoHudEnvironmentPreset.Calm, false),
            RegularSeaCard => (s.ActivePreset == DivuvoHudEnvironmentPreset.Dynamic, false),
            AutomaticTimeCard => (s.DaylightCycleActive, false),
            DayCard => (!s.DaylightCycleActive && t >= 0.5f, false),
            NightCard => (!s.DaylightCycleActive && t < 0.5f, false),
            BigWaveCard => (s.RogueWaveActive, s.PendingEvent == DivuvoHudEnvironmentEvent.HeroWave),
            StormCard => (s.StormActive, s.PendingEvent == DivuvoHudEnvironmentEvent.Storm),
            TsunamiCard => (s.TsunamiActive, s.PendingEvent == DivuvoHudEnvironmentEvent.PlacedTsunami),
            _ => (false, false),
        };
    }
}
