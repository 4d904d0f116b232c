using System.Numerics;
using Divuvo.Hud.Shot;
using Divuvo.Localisation;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The screenshot card's title, taken with the camera key in languages whose capitals carry marks: its letters
/// stay inside the card (in Vietnamese the marks over the first of two lines were drawn over the card's top edge).</summary>
[Collection("ShipDataStatics")]
public sealed class ShotCardLanguageWindowTests
{
    [HostWindowFact]
    public void TheTitlesMarksStayInsideTheCard()
    {
        using var window = new HudWindow(languagePreferences: true);
        // The camera key's second between pictures is not what this test looks at: one language's picture follows the last's at once.
        window.Host._shotCooldownSeconds = 0f;
        try
        {
            // language, whether its title keeps room over its lines
            foreach ((string language, bool marks) in new[] { ("vi", true), ("de", false), ("en", false) })
            {
                Divuvo.Hud.DivuvoHudView before = window.Hud;
                ReferenceUiText.SetLanguage(language);
                window.Harness.RunUntil(() => window.Host.TemplateHud is { Refreshes: > 0 } built && !ReferenceEquals(built, before), "the HUD built in " + language);
                window.Pointer.RunUntilStill(window.Hud.Shell!.ShotButton!, "the camera key in " + language);
                DivuvoShotView shot = window.Hud.Shot!;
                window.Pointer.Click(window.Hud.Shell!.ShotButton!);
                window.Harness.RunUntil(() => shot.CardOpen, language + ": the card open");
                window.Harness.RunUntilStill(() => TitleTopAndCard(shot).ToString(), language + ": the card and its title");
                Assert.Equal(marks, DivuvoShotView.HasMarksOverLetters(shot.Title!.Text));
                (float top, float cardTop) = TitleTopAndCard(shot);
                Assert.True(top <= cardTop, language + ": the title's letters reach " + top + " over the card's top " + cardTop);
                window.ShotIfKept("screenshot card " + language);
                shot.CloseCard();
            }
        }
        finally
        {
            ReferenceUiText.SetLanguage(ReferenceUiText.SystemChoice);
        }
    }

    /// <summary>The top of the title's letters and the card's top, in window pixels.</summary>
    private static (float Top, float CardTop) TitleTopAndCard(DivuvoShotView shot)
    {
        shot.Title!.ForceMeshUpdate();
        Span<Vector3> card = stackalloc Vector3[4];
        shot.Card!.GetWorldCorners(card);
        var bounds = shot.Title.TextBounds;
        Vector3 top = shot.Title.RectTransform.TransformPoint(new Vector3(bounds.XMin, bounds.YMax, 0f));
        return (top.Y, card[1].Y);
    }
}
