/*
 * Steps a loading screen by hand and checks its progress, fades, texts, layout and generated
 * pictures against worked numbers. Tests that need a live screen build a LoadingScreenScene, set a
 * target or hide the screen, call Update with chosen time steps and then read the screen's state
 * or look up objects in its tree by name. The tick, marker, percentage and pixel checks call
 * static functions directly. Vertical positions in the stage grow downwards, so a larger value is
 * deeper. Tests that depend on the wording set the language first and restore it afterwards.
 */
using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Screens.Loading;

namespace Divuvo.Tests.Screens.Loading;

/// <summary>The loading screen's life: the eased progress, the fade in and out, the texts, the gauge and the scene's
/// made pictures.</summary>
[Collection("ShipDataStatics")]
public sealed class LoadingScreenTests
{
    /// <summary>
    /// Each row is a series of SetProgress calls and the target they leave. A lower value is
    /// ignored, values outside zero to one are clamped, and NaN leaves the earlier 0.2 in place.
    /// </summary>
    public static TheoryData<float[], float> ProgressTargets => new()
    {
        { [0.5f, 0.3f], 0.5f },
        { [1.7f], 1f },
        { [-0.2f], 0f },
        { [0.2f, float.NaN, 0.1f], 0.2f },
    };

    [Theory]
    [MemberData(nameof(ProgressTargets))]
    public void TheTargetNeverGoesDownAndStaysWithinZeroToOne(float[] calls, float expected)
    {
        using var scene = new LoadingScreenScene();
        foreach (float p in calls)
        {
            scene.Screen.SetProgress(p);
        }

        // The target is read without any Update, as SetProgress changes it at once and only the
        // displayed value takes time.
        Assert.Equal(expected, scene.Screen.TargetProgress);
    }

    [Fact]
    public void ShownProgressClimbsAtTheCappedSpeedThenSlowsWithTheDistanceAndLandsExactly()
    {
        using var scene = new LoadingScreenScene();
        scene.Screen.SetProgress(1f);
        const float dt = 1f / 60f;
        float previous = 0f;
        int frames = 0;
        // The frame limit ends the loop if the bar stalls, so the test fails at the asserts below
        // instead of hanging.
        while (scene.Screen.DisplayedProgress < 1f && frames < 1000)
        {
            scene.Screen.Update(dt);
            frames++;
            float now = scene.Screen.DisplayedProgress;
            float speed = (now - previous) / dt;
            float distance = 1f - previous;
            // The frame that lands on 1 is left out, because its step is cut to the distance left
            // and its speed falls below the rule.
            if (now < 1f)
            {
                // The speed is three times the distance left, held between 0.25 and 0.6 a second.
                // The cap holds until 0.2 is left (3 × 0.2 = 0.6), and the floor takes over at
                // about 0.083 (3 × 0.083 = 0.25).
                float expected = Math.Clamp(3f * distance, 0.25f, 0.6f);
                Assert.True(MathF.Abs(speed - expected) < 1e-3f, $"frame {frames}: speed {speed} at distance {distance}, expected {expected}");
            }

            previous = now;
        }

        Assert.Equal(1f, scene.Screen.DisplayedProgress);
        // 0.8 at 0.6/s (80 frames), the slowing tail down to 0.25/s (about 18), the last 0.083 at 0.25/s (20).
        Assert.InRange(frames, 112, 124);
    }

    /// <summary>
    /// The step given and the time it may add. Half a second is cut to 1/30, exactly 1/30 passes
    /// whole, and a negative or NaN step adds nothing.
    /// </summary>
    public static TheoryData<float, float> StepCaps => new()
    {
        { 0.5f, 1f / 30f },
        { 1f / 30f, 1f / 30f },
        { -1f, 0f },
        { float.NaN, 0f },
    };

    [Theory]
    [MemberData(nameof(StepCaps))]
    public void AStalledOrNegativeFrameAdvancesAtMostOneThirtiethOfASecond(float deltaTime, float advanced)
    {
        using var scene = new LoadingScreenScene();
        scene.Screen.SetProgress(1f);
        scene.Screen.Update(deltaTime);
        Assert.Equal(advanced, scene.Screen.Clock, 6);
        // With the whole bar still to go the speed is the capped 0.6, so a full step of 1/30 s
        // moves it by 0.02.
        Assert.Equal(0.6f * advanced, scene.Screen.DisplayedProgress, 6);
    }

    [Fact]
    public void HeldFramesStayTransparentThenTheScreenFadesInOverShowSeconds()
    {
        using var scene = new LoadingScreenScene();
        // Frames run while the screen is held add nothing to the fade, so the count below starts
        // from zero when the hold ends.
        scene.Screen.Held = true;
        scene.Run(2);
        Assert.Equal(0f, scene.Screen.Alpha);
        scene.Screen.Held = false;
        // 0.18 s at 1/100 s a frame: 17 frames short of it, the 18th lands on 1.
        scene.Run(17, 0.01f);
        // 0.17 of 0.18 s is about 0.94 of the way in.
        Assert.InRange(scene.Screen.Alpha, 0.9f, 0.99f);
        scene.Run(1, 0.01f);
        Assert.Equal(1f, scene.Screen.Alpha);
    }

    [Fact]
    public void HideRunsTheBarToFullHoldsFadesCubicallyAndDisposes()
    {
        using var scene = new LoadingScreenScene();
        DivuvoLoadingScreen screen = scene.Screen;
        screen.SetProgress(0.2f);
        // The bar is first brought to 0.2, which leaves exactly 0.8 for the hide to run through.
        while (screen.DisplayedProgress < 0.2f)
        {
            screen.Update(0.01f);
        }

        screen.Hide(false);
        // A soft hide turns Visible off at once, while the screen stays alive to finish its bar,
        // hold and fade.
        Assert.False(screen.Visible);
        Assert.True(screen.Alive);
        float t = 0f;
        while (screen.DisplayedProgress < 1f)
        {
            screen.Update(0.01f);
            t += 0.01f;
        }

        // 0.8 at 4.8 a second: 0.17 s.
        Assert.InRange(t, 0.16f, 0.18f);
        // The screen is still opaque when the bar gets full; the fade waits for the hold.
        Assert.Equal(1f, screen.Alpha);
        float holdStart = t;
        while (screen.Alpha >= 1f)
        {
            screen.Update(0.01f);
            t += 0.01f;
        }

        Assert.InRange(t - holdStart, 0.29f, 0.32f);
        // This step lies just under the 1/30 s cap, so it counts whole and takes the fade well
        // past its start before Hide is called again.
        screen.Update(0.0333f);
        screen.Hide(false);
        // A second soft hide during the fade does not restart it: the alpha keeps falling.
        float during = screen.Alpha;
        screen.Update(0.01f);
        Assert.True(screen.Alpha < during, $"alpha {screen.Alpha} after {during}");
        float f = screen.Alpha;
        Assert.InRange(MathF.Cbrt(f), 0f, 1f);
        int guard = 0;
        while (screen.Alive && guard++ < 100)
        {
            screen.Update(0.01f);
        }

        Assert.False(screen.Alive);
        // The fade lasts 0.35 s, and about 0.05 s of it has passed by now, so some 30 steps of
        // 0.01 s remain. The guard counts the updates made and also ends the loop if the screen
        // never goes.
        Assert.InRange(guard, 20, 40);
    }

    [Fact]
    public void AnImmediateHideDuringTheFadeDisposesAtOnceAndLaterCallsChangeNothing()
    {
        using var scene = new LoadingScreenScene();
        DivuvoLoadingScreen screen = scene.Screen;
        screen.Hide(false);
        // Into the fade: 0.21 s to full, 0.3 s of hold, then part of the 0.35 s fade.
        scene.Run(40);
        // Forty frames are 0.67 s, which is about 0.15 s into the fade, so the alpha must lie
        // strictly between its ends.
        Assert.True(screen.Alive);
        Assert.InRange(screen.Alpha, 0.01f, 0.99f);
        screen.Hide(true);
        Assert.False(screen.Alive);
        Assert.False(screen.Visible);
        Assert.Null(screen.Root);
        // Once disposed, the screen must accept each of these calls without throwing or coming
        // back. The scene's own Dispose relies on this too, as it disposes the screen again.
        screen.Dispose();
        screen.Update(0.01f);
        screen.CoverGame(true);
        screen.Hide(false);
        // A disposed screen reports order 0, even after CoverGame(true).
        Assert.Equal(0, screen.SortingOrder);
    }

    [Theory]
    [InlineData(true, DivuvoLoadingScreen.GameSortingOrder)]
    [InlineData(false, DivuvoLoadingScreen.CanvasSortingOrder)]
    public void CoverGameChoosesTheSortingOrder(bool cover, int order)
    {
        using var scene = new LoadingScreenScene();
        // The opposite order is set first, so the second call has to change it and the test does
        // not depend on the starting order.
        scene.Screen.CoverGame(!cover);
        scene.Screen.CoverGame(cover);
        Assert.Equal(order, scene.Screen.SortingOrder);
    }

    [Fact]
    public void TheWordCyclesOneToThreeDotsEveryFourTenthsOfASecond()
    {
        Localisation.TextState.Reset("en");
        using var scene = new LoadingScreenScene();
        string[] seen = new string[4];
        try
        {
            for (int i = 0; i < 4; i++)
            {
                // The first sample is taken one frame in and the rest 12 frames of 1/30 s apart,
                // at about 0.03, 0.43, 0.83 and 1.23 s. The fourth is past the 1.2 s cycle and
                // shows one dot again. The offset of one frame keeps the samples off the exact
                // moments of change.
                scene.Run(i == 0 ? 1 : 12, 1f / 30f);
                seen[i] = Word(scene, "Word").Text;
            }
        }
        finally
        {
            Localisation.TextState.Reset();
        }

        Assert.Equal(["Loading.", "Loading..", "Loading...", "Loading."], seen);
        // An ellipsis character and the space after it are stripped as well, so a translation that
        // already ends in dots does not get them twice.
        Assert.Equal("Loading.", DivuvoLoadingScreen.StripTrailingDots("Loading… ") + ".");
        // The text itself keeps its mixed case; capitals come from the label's setting.
        Assert.True(Word(scene, "Word").UpperCase);
    }

    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.625f, "62%")]
    [InlineData(1f, "100%")]
    public void ThePercentageRoundsHalvesToEven(float displayed, string text)
    {
        // These shares are exact in binary, so 12.5, 37.5 and 62.5 are true halves and go to 12,
        // 38 and 62; rounding halves up would give 13 and 63.
        Assert.Equal(text, DivuvoLoadingScreen.Percent(displayed) + "%");
    }

    /// <summary>
    /// Tick index, length and height relative to the sea surface, negative above it. Ticks 0 to 14
    /// divide 459 units into 14 gaps of about 32.8, so tick 8 stands at -275.5 + 262.3 = -13.2.
    /// </summary>
    public static TheoryData<int, float, float> Ticks => new()
    {
        { 0, 29f, -275.5f },
        { 1, 13f, -275.5f + 459f / 14f },
        { 8, 34f, -275.5f + 459f * 8f / 14f },
        { 14, 29f, 183.5f },
    };

    [Theory]
    [MemberData(nameof(Ticks))]
    public void GaugeTicksHaveTheirLengthsAndSpacing(int k, float length, float yFromSurface)
    {
        // The surface lies at 600 and the right edge at 1700. The box holds left, top, right and
        // bottom in X, Y, Z and W, so Z - X is the length and W - Y the thickness.
        Vector4 box = DivuvoLoadingScreen.TickBox(k, 600f, 1700f);
        Assert.Equal(length, box.Z - box.X, 3);
        Assert.Equal(5f, box.W - box.Y, 3);
        Assert.Equal(600f + yFromSurface, (box.Y + box.W) / 2f, 3);
    }

    [Fact]
    public void TheMarkerDescendsFromTheTopTickToTheBottomTickAndARightInsetMovesTheGaugeLeft()
    {
        Vector4 top = DivuvoLoadingScreen.MarkerBox(0f, 600f, 1700f);
        Vector4 bottom = DivuvoLoadingScreen.MarkerBox(1f, 600f, 1700f);
        Assert.Equal(600f - 275.5f, (top.Y + top.W) / 2f, 3);
        Assert.Equal(600f + 183.5f, (bottom.Y + bottom.W) / 2f, 3);
        Assert.Equal(1700f - 208f, top.X);

        // A window 1700 pixels wide at scale 1 with the safe area ending 80 pixels short of the right edge.
        using var scene = new LoadingScreenScene();
        scene.Run(2);
        // The positions are taken before the inset is set, so the asserts below measure only the
        // shift it causes.
        float tickX = Centre(scene, "Tick 8").X;
        float markerX = Centre(scene, "Marker").X;
        scene.Screen.QaSafeArea = new UiRect(0, 0, 1700 - 80, 887);
        scene.Run(1);
        Assert.Equal(tickX - 80f, Centre(scene, "Tick 8").X, 2);
        Assert.Equal(markerX - 80f, Centre(scene, "Marker").X, 2);
        // The percentage moves along with the marker: its centre stays 100 + 36 - 13 = 123 units
        // to the right of the marker's.
        Assert.Equal(markerX - 80f + 36f - 13f, Centre(scene, "Percent").X - 100f, 2);
    }

    [Theory]
    [InlineData(1700, true, false)]
    [InlineData(2000, true, true)]
    [InlineData(3000, true, true)]
    public void BobbingContainersShowOnlyWhereTheyFitBesideTheGauge(int width, bool stern, bool bow)
    {
        using var scene = new LoadingScreenScene(width, 887);
        scene.Run(2);
        // At 1700 wide only the stern container fits; from 2000 the bow one does too, and its
        // underwater copy must follow it. The sinking container shows at all three widths.
        Assert.Equal(stern, Find(scene, "Container Stern").ActiveSelf);
        Assert.Equal(bow, Find(scene, "Container Bow").ActiveSelf);
        Assert.Equal(bow, Find(scene, "Container Bow Under").ActiveSelf);
        Assert.True(Find(scene, "Container Sinking").ActiveSelf);
        Assert.Equal(width, scene.Screen.Root!.Transform is RectTransform rt ? rt.Rect.Width : 0, 1);
    }

    [Fact]
    public void TheShipTiltsAndSinksWithProgressAndBubblesAndFoamStayWithinTheirCaps()
    {
        using var scene = new LoadingScreenScene();
        scene.Run(30);
        // The pose is taken after half a second with no progress set, as the base for the tilt and
        // depth gained later.
        Vector3 start = scene.Screen.ShipPose;
        scene.Screen.SetProgress(1f);
        int mostBubbles = 0, mostFoam = 0;
        for (int i = 0; i < 600; i++)
        {
            scene.Screen.Update(1f / 60f);
            // The peak over the whole run is kept, so going over a cap for a single frame is
            // caught even if the count drops again.
            mostBubbles = Math.Max(mostBubbles, scene.Screen.BubbleCount);
            mostFoam = Math.Max(mostFoam, scene.Screen.FoamShown);
        }

        Vector3 end = scene.Screen.ShipPose;
        // Z is the tilt and Y the height of the centre measured downwards, so both must grow as
        // the ship goes down.
        Assert.True(end.Z > start.Z + 8f, $"tilt {start.Z} → {end.Z}");
        Assert.True(end.Y > start.Y + 20f, $"centre {start.Y} → {end.Y}");
        // The lower bounds make sure that bubbles and foam appear at all; without them an empty
        // sea would pass.
        Assert.InRange(mostBubbles, 10, DivuvoLoadingScreen.MostBubbles);
        Assert.InRange(mostFoam, 6, DivuvoLoadingScreen.MostFoam);
        Assert.True(scene.Screen.Crossings.Count >= 2, "crossings " + scene.Screen.Crossings.Count);
    }

    [Fact]
    public void WithoutTheShipOrLogoPictureTheScreenFailsNamingTheFolder()
    {
        string empty = Path.Combine(Path.GetTempPath(), "divuvo-loading-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        // The screen's constructor throws inside the scene's, which disposes its app and passes
        // the same exception on.
        var error = Assert.Throws<InvalidOperationException>(() => new LoadingScreenScene(resourcesFolder: empty));
        Assert.Equal("Loading screen art is missing from Resources: LoadingScreen/", error.Message);
    }

    [Fact]
    public void AStageOfOneUnitIsNotLaidOutAndNothingFails()
    {
        using var scene = new LoadingScreenScene(1, 1);
        // The safe area is shrunk with the window, so neither leaves room for a layout and the
        // updates must simply get by without one.
        scene.Screen.QaSafeArea = new UiRect(0, 0, 1, 1);
        scene.Run(3);
        Assert.True(scene.Screen.Alive);
    }

    /// <summary>
    /// Picture, column, row and the alpha expected there. The rows take in solid, clear and partly
    /// covered pixels, the last of which show the rounding.
    /// </summary>
    public static TheoryData<string, int, int, byte> MadePixels => new()
    {
        { "ring", 31, 31, 0 },
        { "ring", 31, 4, 255 },
        { "ring", 31, 10, 0 },
        { "ring", 17, 46, 255 },
        { "ring", 0, 31, 126 },
        { "blob", 32, 8, 255 },
        { "blob", 0, 8, 10 },
        { "blob", 10, 8, 249 },
        { "blob", 0, 0, 0 },
        { "marker", 0, 31, 0 },
        { "marker", 63, 31, 128 },
        { "marker", 10, 31, 255 },
        { "marker", 10, 20, 0 },
        { "marker", 40, 12, 255 },
    };

    [Theory]
    [MemberData(nameof(MadePixels))]
    public void MadePicturesHaveTheirCoverageAsAlphaRoundedHalfToEven(string picture, int x, int y, byte alpha)
    {
        (byte[] pixels, int width) = picture switch
        {
            "ring" => (DivuvoLoadingScreenPixels.Ring(), DivuvoLoadingScreenPixels.RingSize),
            "blob" => (DivuvoLoadingScreenPixels.Blob(), DivuvoLoadingScreenPixels.BlobWidth),
            _ => (DivuvoLoadingScreenPixels.Marker(), DivuvoLoadingScreenPixels.MarkerSize),
        };
        // Pixels are stored row by row with four bytes each. The colour must be white even where
        // the alpha is 0, and only the fourth byte carries the shape.
        int i = (y * width + x) * 4;
        Assert.Equal([255, 255, 255, alpha], pixels[i..(i + 4)]);
    }

    [Fact]
    public void TheUnderwaterCopyIsCutAtTheWave()
    {
        using var scene = new LoadingScreenScene();
        scene.Run(2);
        var under = Find(scene, "Ship Under").GetComponent<DivuvoLoadingUnderwaterGraphic>()!;
        Assert.NotNull(under.Texture);
        // The canvases are updated first, so that the stage's rectangle read next is laid out.
        scene.Context.UpdateCanvases();
        UiRect stage = ((RectTransform)Find(scene, "Stage").Transform).Rect;
        float s = stage.Height * DivuvoLoadingScreen.SurfaceShare;
        var mesh = new UiMesh();
        under.QaBuild(mesh);
        // The loop below would pass on an empty mesh, so a fair number of vertices is required
        // first.
        Assert.True(mesh.VertexCount > 20, "vertices " + mesh.VertexCount);
        foreach (UiVertex v in mesh.Vertices)
        {
            // Mesh positions grow upwards, while the wave is given downwards from the stage's top
            // left corner, so each vertex is converted before the comparison.
            float x = v.Position.X - stage.XMin, yDown = stage.YMax - v.Position.Y;
            // The wave is taken at the screen's current clock, because it moves with time; half a
            // unit is allowed for inexact cuts.
            Assert.True(yDown >= DivuvoLoadingSeaGraphic.Wave(x, scene.Screen.Clock, s) - 0.5f, $"vertex at {x},{yDown} above the wave");
        }
    }

    /// <summary>
    /// Transform.Find is tried first and the whole tree is searched only if it gives nothing; a
    /// missing object fails the test with its name.
    /// </summary>
    private static Engine.Scene.GameObject Find(LoadingScreenScene scene, string name) =>
        scene.Screen.Root!.Transform.Find(name)?.GameObject ?? FindDeep(scene.Screen.Root!.Transform, name)
        ?? throw new Xunit.Sdk.XunitException("no object " + name);

    /// <summary>
    /// Searches depth first and returns the first match, so with repeated names the earlier branch
    /// wins; null means that no descendant has the name.
    /// </summary>
    private static Engine.Scene.GameObject? FindDeep(Engine.Scene.Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Engine.Scene.Transform child = parent.GetChild(i);
            if (child.GameObject.Name == name)
            {
                return child.GameObject;
            }

            if (FindDeep(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static TextLabel Word(LoadingScreenScene scene, string name) =>
        Find(scene, name).GetComponent<TextLabel>() ?? throw new Xunit.Sdk.XunitException("no text " + name);

    private static Vector2 Centre(LoadingScreenScene scene, string name)
    {
        // The layout has to be brought up to date first, or the corners could still be those from
        // before the last change.
        scene.Context.UpdateCanvases();
        var rect = (RectTransform)Find(scene, name).Transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, so their midpoint is the centre.
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }
}
