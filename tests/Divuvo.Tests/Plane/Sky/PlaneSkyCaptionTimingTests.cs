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
        installer.BeginInstallAsync(null, new GameObject("Legacy Root"), DivuvoHudRuntimeMode.Template);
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

    /// <summary>Only the flying piece pushes the caption about: a piece shed under the caption's strip moves it only
    /// when no mask of the flying piece stands for these points; the warm-up before leaves the caption hidden and
    /// empty.</summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void APieceShedUnderTheCaptionMovesItOnlyWithoutTheFlyingMask(bool masked, bool moves)
    {
        DivuvoHudRuntimeInstaller installer = Installed();
        DivuvoPlaneSkyCaption caption = DivuvoPlaneSkyCaption.Create(installer.TemplateHud);
        caption.Warm(static key => key, "en");
        Assert.False(caption.Shown);
        Assert.Equal(string.Empty, caption.Text);

        // A window-sized HUD: without a window the gameplay root has no size.
        var root = (Divuvo.Engine.UI.RectTransform)installer.TemplateHud!.MainView!.GameObject.Transform.Parent!;
        root.SizeDelta = new System.Numerics.Vector2(1280f, 720f);
        caption.Show("Ice");
        float screen = root.Rect.Height, width = 200f, height = 100f;
        var view = new Divuvo.Framing.DivuvoCameraFraming(0f, 0f, width, height);
        float y = (-height / 2f) + ((screen - caption.UnderTop - (caption.Size.Y / 2f)) * height / screen);

        // The flying body (two triangles, four points) stands far to the right; the shed piece (one triangle) lies
        // across the caption's strip at its height.
        Divuvo.Native.NativeApi.ShipRenderVertex[] points =
        [
            new() { X = 90f, Y = -40f }, new() { X = 95f, Y = -40f }, new() { X = 90f, Y = -35f }, new() { X = 95f, Y = -35f },
            new() { X = -5f, Y = y - 1f }, new() { X = 5f, Y = y - 1f }, new() { X = 0f, Y = y + 1f },
        ];
        var pieces = new PlanePieces();
        pieces.Build(points.Length, [0u, 1u, 2u, 1u, 2u, 3u, 4u, 5u, 6u], 9);
        caption.KeepClear(view, points, masked ? pieces : null);
        Assert.True(moves == (caption.Moved || caption.KeptClear.Hidden > 0), $"screen {screen} under {caption.UnderTop} size {caption.Size} y {y} moved {caption.Moved} {caption.KeptClear}");
    }

    /// <summary>The caption takes the world-event line's place: while that line is switched off with its view, the
    /// caption's time runs unseen, and it shows again once the line is back.</summary>
    [Fact]
    public void NoCaptionShowsWhileTheWorldEventLineIsSwitchedOff()
    {
        DivuvoHudRuntimeInstaller installer = Installed();
        DivuvoPlaneSkyCaption caption = DivuvoPlaneSkyCaption.Create(installer.TemplateHud);
        Divuvo.Engine.UI.Text.TextLabel line = installer.TemplateHud!.MainView!.WorldEventLabel!;
        caption.Show("Ice");
        line.GameObject.SetActive(false);
        while (caption.Age < 0.5f)
        {
            caption.Step(0.05f);
            Assert.False(caption.Shown, "the caption showed without its line");
        }

        line.GameObject.SetActive(true);
        caption.Step(0.05f);
        Assert.True(caption.Shown);
    }
}
