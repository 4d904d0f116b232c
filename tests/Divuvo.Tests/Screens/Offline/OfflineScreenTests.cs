/*
 * Builds the offline view directly in a headless app to check its sizes, pulse, texts and key,
 * then boots the real host in a window to check the same view there. The headless tests drive it
 * through Show, SetChecking, Update and Hide, while the last test lets the host do that and only
 * switches the network and clicks. The selected language is static state, so the class sits in a
 * shared collection and puts the language back after changing it.
 */
using Divuvo.Audio;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Host;
using Divuvo.Localisation;
using Divuvo.Screens.Offline;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Meta;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Screens.Offline;

/// <summary>The offline screen: its text sizes and the label's pulse by the numbers, its texts following the language,
/// and in the running game the block at boot shows it over everything, its key asks for one check at a time and going
/// online takes it away.</summary>
[Collection("ShipDataStatics")]
public sealed class OfflineScreenTests
{
    /// <summary>
    /// Columns are text scale, title, body and key label. At 1.4 the growth stops at 1.2, so the
    /// title is 56 × 1.2 = 67.2; at 0.8 it shrinks in full to 44.8.
    /// </summary>
    public static TheoryData<float, float, float, float> Sizes => new()
    {
        { 1f, 56f, 36f, 44f },
        { 1.4f, 67.2f, 43.2f, 52.8f },
        { 0.8f, 44.8f, 28.8f, 35.2f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheTextsGrowWithTheTextScaleOnlyUpToOneAndAFifth(float scale, float title, float body, float label)
    {
        (float t, float b, float l) = DivuvoOfflineView.MaximumSizes(scale);
        Assert.Equal(title, t, 3);
        Assert.Equal(body, b, 3);
        Assert.Equal(label, l, 3);
    }

    [Fact]
    public void TheCheckingLabelPulsesBetweenNearHalfAndFullAtNineTenthsOfACycleASecond()
    {
        // Samples every 0.01 s from 0 to 1.99 s, longer than one cycle of about 1.11 s, so both
        // extremes are met closely enough for two decimals.
        float[] alphas = Enumerable.Range(0, 200).Select(i => DivuvoOfflineView.LabelPulse(i / 100.0)).ToArray();
        Assert.Equal(0.45f, alphas.Min(), 2);
        Assert.Equal(1f, alphas.Max(), 2);
        // One cycle lasts 1/0.9 s: the pulse is where it was a cycle later.
        Assert.Equal(DivuvoOfflineView.LabelPulse(0.3), DivuvoOfflineView.LabelPulse(0.3 + 1 / 0.9), 4);
    }

    [Fact]
    public void ShowingReadsTheTextsAndAChangeOfLanguageIsReadOnTheNextFrame()
    {
        using var app = new HeadlessScreenApp();
        using var view = new DivuvoOfflineView(new GameObject("Host").Transform);
        Assert.False(view.Visible);
        view.Show();
        Assert.True(view.Visible);
        Assert.Equal(ReferenceUiText.T("offline_title"), view.Title.Text);
        Assert.Equal(ReferenceUiText.T("retry"), view.RetryLabel.Text);
        Assert.NotNull(view.Retry.GetComponent<DivuvoTouchTarget>()?.HitRect);

        // The language outlives this view, so it is restored in the finally block even when an
        // assertion fails; otherwise later tests would read German texts.
        string before = ReferenceUiText.SelectedLanguage;
        try
        {
            ReferenceUiText.SetLanguage("de");
            view.Update();
            Assert.Equal(ReferenceUiText.T("offline_title"), view.Title.Text);
            // Guards the line above: if the lookup still gave English, both sides would match and
            // the change would go unnoticed.
            Assert.NotEqual("No internet connection", view.Title.Text);
        }
        finally
        {
            ReferenceUiText.SetLanguage(before);
        }

        // While a check runs the key waits, and a press that still arrives is ignored.
        int presses = 0;
        view.RetryPressed += () => presses++;
        view.SetChecking(true);
        Assert.False(view.Retry.Interactable);
        // Invoking OnClick directly goes round the Interactable flag, so the view itself has to
        // drop the press.
        view.Retry.OnClick.Invoke();
        Assert.Equal(0, presses);
        view.SetChecking(false);
        view.Retry.OnClick.Invoke();
        Assert.Equal(1, presses);
        // Hidden in the middle of a check, the view must forget it on the next Show: usable key,
        // label at full alpha rather than frozen mid-pulse.
        view.SetChecking(true);
        view.Hide();
        view.Show();
        Assert.True(view.Retry.Interactable, "a new block starts with a usable key");
        Assert.Equal(1f, view.RetryLabel.Color.A);
    }

    [Fact]
    public void TheFirstShowInASceneWithoutAnEventSystemMakesTheScreensOwnAndLaterShowsMakeNoMore()
    {
        using var app = new HeadlessScreenApp();
        Transform host = new GameObject("Host").Transform;
        using var first = new DivuvoOfflineView(host);
        using var second = new DivuvoOfflineView(host);
        var systems = new List<Divuvo.Engine.UI.Events.EventSystem>();
        Divuvo.Engine.UI.Events.EventSystemChecks.FindAll(SceneGraph.Active, systems);
        // Building two views must not add an event system; only showing one may.
        Assert.Empty(systems);

        first.Show();
        first.Hide();
        first.Show();
        second.Show();
        systems.Clear();
        Divuvo.Engine.UI.Events.EventSystemChecks.FindAll(SceneGraph.Active, systems);
        Assert.Equal("MVP Event System", Assert.Single(systems).GameObject.Name);
    }

    [HostWindowFact]
    public void OfflineAtBootTheScreenCoversTheGameItsKeyChecksOnceAtATimeAndGoingOnlineTakesItAway()
    {
        // Network and ad support are set before the test drives any frame, so the boot meets an
        // offline network.
        var network = new HostServicesTests.SwitchableNetwork { Offline = true };
        using var harness = new HostHarness(headless: false, injectInput: true);
        harness.Host.NetworkPlatform = network;
        harness.Host.AdsSupported = () => true;
        harness.RunUntil(() => harness.Host.OfflineBlockActive && harness.Host.OfflineView is DivuvoOfflineView { Visible: true }, "the offline screen over the first start");
        Assert.True(harness.Host.OfflineBlockActive);
        var view = Assert.IsType<DivuvoOfflineView>(harness.Host.OfflineView);
        Assert.True(view.Visible);

        CpuImage? shot = null;
        void Capture() => shot = Screenshot.CaptureScreen();
        // The capture is taken inside the frame's own draw event and hooked for one frame only.
        harness.App.FrameDrawn += Capture;
        harness.App.RunFrame();
        harness.App.FrameDrawn -= Capture;
        Assert.NotNull(shot);
        // The card's navy a little above the middle, the key's gold below it.
        int w = shot!.Width, h = shot.Height;
        // At 1920 × 1080 the samples are (640, 463) for the card and (800, 702) for the key. Card
        // red and blue may each be up to 11 off.
        Color32 card = shot.GetPixel(w / 2 - w / 6, h / 2 - h / 14);
        Color32 key = shot.GetPixel(w / 2 - w / 12, h / 2 + (int)(h * 0.15f));
        Assert.True(Math.Abs(card.R - 43) < 12 && Math.Abs(card.B - 51) < 12, $"card pixel {card}");
        Assert.True(key.R > 200 && key.G > 150 && key.B < 90, $"key pixel {key}");

        int presses = 0;
        view.RetryPressed += () => presses++;
        var pointer = new HudPointer(harness.App);
        pointer.Click(view.Retry);
        Assert.Equal(1, presses);
        Assert.True(harness.Host.OfflineRetries > 0, "the host ran no check for the press");

        // The view held since boot must be hidden by the host itself once the network answers and
        // the game is running.
        network.Offline = false;
        Assert.True(harness.RunUntilRunning(2000) > 0, harness.Host.ErrorText);
        Assert.False(view.Visible);
    }
}
