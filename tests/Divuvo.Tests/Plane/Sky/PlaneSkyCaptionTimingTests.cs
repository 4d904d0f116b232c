using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Hud;
using Divuvo.Hud.Runtime;
using Divuvo.Plane;

namespace Divuvo.Tests.Plane.Sky;

/// <summary>The sky caption's time runs only while the player can see the flight: a caption shown behind the loading
/// screen waits there, hidden, and stands its whole time once the screen is gone.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneSkyCaptionTimingTests : IDisposable
{
    private readonly EngineApp _app = new(new EngineOptions { Headless = true, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });

    public void Dispose() => _app.Dispose();

    private static DivuvoHudRuntimeInstaller Installed()
    {
        var owner = new GameObject("Host");
        DivuvoHudRuntimeInstaller installer = owner.AddComponent<DivuvoHudRuntimeInstaller>();
        DivuvoHudResources.EnsureEventSystem(owner.Transform);
        installer.BeginInstallAsync(new GameObject("Legacy Root"), DivuvoHudRuntimeMode.Template);
        while (installer.PendingInstantiation is { IsDone: false } pending)
        {
            pending.Advance(0);
        }

        Assert.True(installer.TryCompleteInstallAsync());
        return installer;
    }

    /// <summary>The caption stands where the HUD's world-event line is; while that line tells of an event, 1.7 of its
    /// rows under it.</summary>
    [Fact]
    public void TheCaptionTakesTheWorldEventLinesPlaceOrStandsUnderItsNotice()
    {
        DivuvoHudRuntimeInstaller installer = Installed();
        DivuvoPlaneSkyCaption caption = DivuvoPlaneSkyCaption.Create(installer.TemplateHud);
        caption.Show("Below the clouds · 50 m");
        // The pill fits its words: wider than a short caption's, and its height is the words' with their margin.
        Divuvo.Engine.UI.Text.TextLabel line = installer.TemplateHud!.MainView!.WorldEventLabel!;
        float font = DivuvoPlaneSkyCaption.FontOverLine * line.FontSize;
        System.Numerics.Vector2 size = caption.Size;
        caption.Show("Ice");
        Assert.True(size.X > caption.Size.X + (5f * font), $"the long caption's pill ({size.X}) is wider than the short one's ({caption.Size.X})");
        Assert.True(size.Y > 0.6f * font && size.Y < 2.2f * font, $"the pill stands {size.Y} high round words of {font}");
        caption.Show("Below the clouds · 50 m");
        float half = caption.Size.Y / 2f, row = 44f;
        float lineCentre = Divuvo.Hud.Template.DivuvoHudTemplateBuilder.WorldEventLineTop + (row / 2f);
        Assert.Equal(lineCentre - half, caption.UnderTop, 1);

        line.Text = "Storm!";
        line.Enabled = true;
        Assert.Equal(lineCentre + (1.7f * MathF.Max(row, 1.3f * line.FontSize)) - half, caption.UnderTop, 1);
    }

    [Fact]
    public void ACaptionShownBehindTheLoadingScreenStandsItsWholeTimeOnceTheFlightShows()
    {
        DivuvoHudRuntimeInstaller installer = Installed();
        DivuvoPlaneSkyCaption caption = DivuvoPlaneSkyCaption.Create(installer.TemplateHud);
        caption.Show("Below the clouds · 50 m");

        // Stimulus: the loading screen stays up for longer than a caption stands.
        for (float t = 0f; t < 2f * DivuvoPlaneSkyCaption.Seconds; t += 0.05f)
        {
            caption.Step(0.05f, unseen: true);
            Assert.False(caption.Shown && caption.Age > 0f, "the caption ran behind the loading screen");
        }

        Assert.Equal(0f, caption.Age);
        float seen = 0f;
        while (!caption.Shown || caption.Age < 1f)
        {
            Assert.True(seen < 1.5f, "the caption never showed once the loading screen lifted");
            caption.Step(0.05f);
            seen += 0.05f;
        }

        while (caption.Age >= 0f)
        {
            Assert.True(seen < DivuvoPlaneSkyCaption.Seconds + 1f, "the caption never went");
            caption.Step(0.05f);
            seen += 0.05f;
        }

        Assert.InRange(seen, DivuvoPlaneSkyCaption.Seconds - 0.06f, DivuvoPlaneSkyCaption.Seconds + 0.06f);
    }
}
