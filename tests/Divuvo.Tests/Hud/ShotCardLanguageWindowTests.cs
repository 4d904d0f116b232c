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
        try
        {
            // language, whether its title keeps room over its lines
            foreach ((string language, bool marks) in new[] { ("vi", true), ("de", false), ("en", false) })
            {
                ReferenceUiText.SetLanguage(language);
                window.Harness.App.RunFrames(3);
                window.Host.screenshotFolder = Path.Combine(window.Harness.Root, "pictures-" + language);
                DivuvoShotView shot = window.Hud.Shot!;
                window.Pointer.Click(window.Hud.Shell!.ShotButton!);
                for (int i = 0; i < 600 && !shot.CardOpen; i++)
                {
                    window.Harness.App.RunFrame();
                }

                Assert.True(shot.CardOpen, language + ": the card opens");
                window.Harness.App.RunFrames(40);
                Assert.Equal(marks, DivuvoShotView.HasMarksOverLetters(shot.Title!.Text));
                shot.Title.ForceMeshUpdate();
                Span<Vector3> card = stackalloc Vector3[4];
                shot.Card!.GetWorldCorners(card);
                var bounds = shot.Title.TextBounds;
                Vector3 top = shot.Title.RectTransform.TransformPoint(new Vector3(bounds.XMin, bounds.YMax, 0f));
                Assert.True(top.Y <= card[1].Y, language + ": the title's letters reach " + top.Y + " over the card's top " + card[1].Y);
                window.ShotIfKept("screenshot card " + language);
                shot.CloseCard();
                window.Harness.App.RunFrames(30);
            }
        }
        finally
        {
            ReferenceUiText.SetLanguage(ReferenceUiText.SystemChoice);
        }
    }
}
