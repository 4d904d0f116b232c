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

    [Fact]
    public void ACaptionShownBehindTheLoadingScreenStandsItsWholeTimeOnceTheFlightShows()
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
