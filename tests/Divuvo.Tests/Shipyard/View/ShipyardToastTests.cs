using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.Shipyard;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The yard's toast: the bubble holds its words whole, short or long (a long one wraps and the bubble grows
/// to its lines), stays inside the screen centred over the strip; on the wheels the message goes to the wheel
/// editor's own toast instead.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardToastTests
{
    [Fact]
    public void AToastHoldsItsWordsWholeAndOnTheWheelsGoesToTheirToast()
    {
        using var harness = new HostHarness();
        var yard = new DivuvoShipyard(() => harness.App.DataFolder, new DivuvoRuntimeShipRegistry());
        var flow = new DivuvoShipyardFlow(yard, () => harness.Host.Transform, _ => { }, (_, _) => null);
        try
        {
            flow.OpenYard("test");
            DivuvoShipyardView view = flow.View!;
            ShipyardChrome chrome = view.Chrome;

            // The first ship is a drawn design: its screen is the wheel editor, which draws its own toast.
            Assert.True(view.Wheels.WheelsMode);
            chrome.Toast("Said on the wheels", 2.6f);
            Assert.Equal(("Said on the wheels", ""), (view.Wheels.WheelToast, chrome.ToastText));

            view.LoadSample(2);
            Assert.False(view.Wheels.WheelsMode);
            harness.App.RunFrame();
            float safeW = view.SafeArea!.Rect.Width;
            Assert.True(safeW > 1000, "the safe area is laid out: " + view.SafeArea.Rect);
            string longWords = string.Concat(Enumerable.Repeat("The ship was edited cell by cell. ", 8)).Trim();
            (string Text, bool Wraps)[] cases =
            [
                ("Pick a hull below", false),
                (DivuvoShipyardView.T("shipyard_toast_detached"), false),
                (longWords, true),
            ];
            float oneLine = 0;
            foreach ((string text, bool wraps) in cases)
            {
                chrome.Toast(text, 2.6f);
                harness.App.RunFrame();
                (RectTransform? bubble, TextLabel? label) = chrome.ToastParts;
                label!.ForceMeshUpdate();
                Assert.Equal(text, chrome.ToastText);
                Assert.False(label.IsClipped, text + " is cut in a bubble of " + bubble!.SizeDelta);
                float x = bubble!.AnchoredPosition.X, w = bubble.SizeDelta.X, h = bubble.SizeDelta.Y;
                Assert.InRange(w, 1, Math.Min(safeW - 96, 1560) + 0.01f);
                Assert.Equal(safeW / 2, x + w / 2, 0.01f);
                Assert.True(h >= 84, text + " is " + h + " high");
                if (!wraps)
                {
                    // One line: every such bubble is as high as the first.
                    Assert.Equal(oneLine == 0 ? h : oneLine, h, 0.01f);
                    oneLine = h;
                }
                else
                {
                    Assert.True(h > oneLine, "a wrapped toast stands taller than one line");
                }
            }
        }
        finally
        {
            flow.Dispose();
        }
    }
}
