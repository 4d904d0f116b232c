using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.Helicopter;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Settings;
using Divuvo.Hud.Template;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The captions of the main bar and of the row of mode keys at the top left, in the languages whose words run
/// longest, chosen in the running game at 1280 × 720: a bar caption is drawn no smaller than its readable least, a
/// word is never broken, a long word widens its key while the bar stays in the window, and the helicopter's key is
/// lettered like the keys beside it.</summary>
[Collection("ShipDataStatics")]
public sealed class HudBarCaptionWindowTests
{
    [HostWindowTheory]
    [InlineData("de")]
    [InlineData("ru")]
    [InlineData("pl")]
    [InlineData("fi")]
    [InlineData("hu")]
    public void BarCaptionsStayReadableWholeAndInTheWindow(string language)
    {
        using var window = new HudWindow(languagePreferences: true, ship: "harbour-tug-66adf13b9d");
        try
        {
            int index = ReferenceUiText.LanguageChoices.ToList().IndexOf(language);
            Assert.True(index > 0, language + " is offered");
            DivuvoHudView before = window.Hud;
            DivuvoHudSettingsView settings = before.Settings!;
            settings.OpenImmediately(DivuvoHudSettingsView.LanguagePage);
            settings.Choose(index);
            window.Harness.RunUntil(() => window.Host.TemplateHud is { } built && !ReferenceEquals(built, before), "the HUD built again in " + language);
            settings = window.Hud.Settings!;
            settings.Close();
            DivuvoHelicopterCallButton? call = null;
            window.Harness.RunUntil(() => (call = window.Host.Helicopter.Dock.CallButton) is { Key.GameObject.ActiveInHierarchy: true },
                "the helicopter's key showing in " + language);
            HudFit.RunUntilSlideRests(window.Harness, null, "the HUD in " + language);

            var problems = new List<string>();
            DivuvoHudMainView bar = window.Hud.MainView!;
            float least = DivuvoHudTemplateBuilder.BarCaptionSize * DivuvoHudTemplateBuilder.BarCaptionSmallestShare
                * MathF.Min(ReferenceUiText.TextScale, DivuvoReferenceLayout.MinimumFontScaleLimit);
            float right = 0f, screen = window.Harness.App.Input.ScreenWidth;
            var spans = new List<(float Left, float Right, string What)>();
            for (int control = 0; control < DivuvoHudMainView.ControlCount; control++)
            {
                DivuvoHudButtonView? key = bar.ButtonOf((DivuvoHudMainControl)control);
                // The Ships key wears the bottom row's caption instead of a bar caption of its own.
                TextLabel? caption = key?.Label ?? key?.GameObject.GetComponent<DivuvoShipsButtonLabel>()?.Caption;
                if (key is null || caption is null || !key.GameObject.ActiveInHierarchy)
                {
                    continue;
                }

                caption.ForceMeshUpdate();
                string what = language + " \"" + caption.Text + "\"";
                if (caption.RenderedFontSize < least - 0.01f)
                {
                    problems.Add($"{what} drawn at {caption.RenderedFontSize:0.0}, below {least:0.0}");
                }

                if (caption.IsClipped)
                {
                    problems.Add(what + " cut off");
                }

                float box = caption.RectTransform.Rect.Width - caption.Margins.X - caption.Margins.Z;
                float word = caption.WidestWordWidth(caption.RenderedFontSize);
                if (word > box + 0.01f)
                {
                    problems.Add($"{what}: a word {word:0.0} wide broken in a box {box:0.0} wide");
                }

                (Vector2 min, Vector2 max) = Corners(key);
                spans.Add((min.X, max.X, what));
                right = MathF.Max(right, max.X);
            }

            spans.Sort((a, b) => a.Left.CompareTo(b.Left));
            for (int i = 1; i < spans.Count; i++)
            {
                if (spans[i].Left < spans[i - 1].Right - 0.5f)
                {
                    problems.Add(spans[i].What + " overlaps " + spans[i - 1].What);
                }
            }

            Assert.True(right <= screen + 0.5f, $"the bar reaches {right:0} of {screen:0} in {language}");

            // The helicopter's key stands in the top row: lettered as the worlds key beside it, in capitals.
            TextLabel heli = call!.Key.Label!, worlds = window.Hud.Shell!.WorldsButton!.Label!;
            heli.ForceMeshUpdate();
            Assert.Same(worlds.Font, heli.Font);
            Assert.True(heli.UpperCase && heli.UpperCase == worlds.UpperCase, "the helicopter's caption in capitals in " + language);
            Assert.Equal(worlds.Bold, heli.Bold);
            Assert.False(heli.IsClipped, "the helicopter's caption \"" + heli.Text + "\" cut off in " + language);
            window.ShotIfKept("bar captions " + language);

            // The plane key is a coin rounded off at its ends: its caption's letters stay inside the face, clear of
            // the rim, however long the word.
            Divuvo.Plane.DivuvoPlaneHudButton? coin = null;
            window.Harness.RunUntil(() => (coin = window.Host.PlaneMode.EntryKey) is { Shown: true }, "the plane key at sea in " + language);
            problems.AddRange(CoinCaptionProblems(coin!, language));

            // The sea and time cards of the environment panel: a name too long to stand beside its picture goes
            // under it, whole and at its readable size.
            string pose = HudFit.Pose(window.Host);
            window.Pointer.Click(window.Hud.WorldButton!);
            HudFit.RunUntilSlideRests(window.Harness, pose, "the environment panel in " + language);
            DivuvoReferenceWorldView cards = window.Hud.EnvironmentView!.Cards!;
            for (int card = DivuvoReferenceWorldView.CalmSeaCard; card < DivuvoReferenceWorldView.BigWaveCard; card++)
            {
                TextLabel name = cards.CardLabel(card)!;
                name.ForceMeshUpdate();
                float box = name.RectTransform.Rect.Width - name.Margins.X - name.Margins.Z;
                string what = language + " card \"" + name.Text + "\"";
                if (name.IsClipped || name.WidestWordWidth(name.RenderedFontSize) > box + 0.01f)
                {
                    problems.Add($"{what} broken or cut in a box {box:0.0} wide at {name.RenderedFontSize:0.0}");
                }
            }

            window.ShotIfKept("environment cards " + language);
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        finally
        {
            ReferenceUiText.SetLanguage(ReferenceUiText.SystemChoice);
        }
    }

    // Every corner of the caption's ink inside the coin's face: a stadium as high as the key, less the rim.
    private static IEnumerable<string> CoinCaptionProblems(Divuvo.Plane.DivuvoPlaneHudButton coin, string language)
    {
        TextLabel caption = coin.Button!.GetComponentInChildren<TextLabel>()!;
        caption.ForceMeshUpdate();
        Span<Vector3> c = stackalloc Vector3[4];
        ((RectTransform)coin.Transform).GetWorldCorners(c);
        float width = MathF.Abs(c[2].X - c[0].X), height = MathF.Abs(c[2].Y - c[0].Y);
        var centre = new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
        float unit = height / Divuvo.Plane.DivuvoPlaneHudButton.Size.Y;
        float radius = (height / 2f) - (0.05f * Divuvo.Plane.DivuvoPlaneHudButton.Size.Y * unit), straight = (width / 2f) - (height / 2f);
        UiRect ink = caption.TextBounds;
        var problems = new List<string>();
        foreach (Vector2 corner in new[] { ink.Min, ink.Max, new Vector2(ink.XMin, ink.YMax), new Vector2(ink.XMax, ink.YMin) })
        {
            Vector3 at = caption.Transform.TransformPoint(new Vector3(corner, 0f));
            float dx = MathF.Max(0f, MathF.Abs(at.X - centre.X) - straight), dy = MathF.Abs(at.Y - centre.Y);
            if (ink.Width <= 0f || (dx * dx) + (dy * dy) > radius * radius)
            {
                problems.Add($"{language} plane key \"{caption.Text}\" reaches over the coin's rim");
                break;
            }
        }

        return problems;
    }

    private static (Vector2 Min, Vector2 Max) Corners(DivuvoHudButtonView key)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        ((RectTransform)key.Transform).GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }
}
