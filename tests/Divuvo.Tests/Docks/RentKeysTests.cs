/*
 * Drives one DivuvoRentKeys over bare widgets, without a running game, and compares its own
 * answers with what it leaves on those widgets. Make builds the keys and their widget tree; States
 * feeds the theory its combinations of flags, and the notice test passes explicit clock values in
 * place of waiting. Both tests destroy the root in a finally block, so a failed assertion leaves
 * no widgets behind.
 */
using Divuvo.Docks;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Localisation;

namespace Divuvo.Tests.Docks;

/// <summary>The Rent and Later keys every rent window shares: which key answers while a video is awaited, while it
/// plays and while the window goes; what Rent reads and whether its video mark shows; and a notice that ends once.</summary>
public sealed class RentKeysTests
{
    /// <summary>
    /// Rent answers only with all three flags off, and Later as long as the window is neither busy
    /// nor closing. The mark needs a video and no waiting, so waiting wins when both flags are set.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool, bool, bool, bool> States => new()
    {
        // case, waiting, busy, closing, with a video | Rent answers, Later answers, video mark
        { "open, paid by a video", false, false, false, true, true, true, true },
        { "open, free", false, false, false, false, true, true, false },
        { "waiting for the video", true, false, false, true, false, true, false },
        { "the video plays", false, true, false, true, false, false, true },
        { "waiting and playing", true, true, false, true, false, false, false },
        { "on its way out", false, false, true, true, false, false, true },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_state_lets_through_only_its_keys(string state, bool waiting, bool busy, bool closing, bool withAd,
        bool rentAnswers, bool laterAnswers, bool mark)
    {
        (DivuvoRentKeys keys, Button rent, TextLabel label, Image videoMark, Button later, GameObject root) = Make();
        try
        {
            // Open has to come before the setters, since it clears all three flags.
            keys.Open(withAd);
            keys.SetWaiting(waiting);
            keys.SetBusy(busy);
            keys.SetClosing(closing);
            // The key's answer and the button's look must agree, so a button that seems live but
            // refuses the press fails too.
            Assert.True(rentAnswers == keys.TakesRent && rentAnswers == rent.Interactable, state + ": Rent");
            Assert.True(laterAnswers == keys.TakesLater && laterAnswers == later.Interactable, state + ": Later");
            Assert.True(mark == videoMark.Enabled, state + ": video mark");
            // The text follows waiting alone: a playing video without it still reads as the rent
            // key.
            Assert.Equal(ReferenceUiText.T(waiting ? "loading" : "ship_rent"), label.Text);

            // A new opening starts clean whatever the last one left.
            keys.Open(withAd);
            // The flags set above were not taken back by hand, so only Open can have cleared them.
            Assert.True(keys.TakesRent && rent.Interactable && later.Interactable, state + ": reopened");
            Assert.Equal(withAd, videoMark.Enabled);
        }
        finally
        {
            EngineObject.DestroyImmediate(root);
        }
    }

    [Fact]
    public void A_notice_ends_once_after_its_time_and_a_new_opening_drops_it()
    {
        (DivuvoRentKeys keys, _, _, _, _, GameObject root) = Make();
        try
        {
            keys.Open(withAd: true);
            Assert.False(keys.NoticeEnded(100f));
            keys.StartNotice(10f);
            Assert.True(keys.NoticeShown);
            Assert.False(keys.NoticeEnded(10f + DivuvoRentKeys.NoticeSeconds - 0.01f));
            // The end is inclusive: a notice started at 10 still stands 0.01 s before its time and
            // ends exactly on it. That call also clears it, which is why the next one returns
            // false.
            Assert.True(keys.NoticeEnded(10f + DivuvoRentKeys.NoticeSeconds));
            Assert.False(keys.NoticeShown);
            Assert.False(keys.NoticeEnded(20f));

            keys.StartNotice(30f);
            keys.Open(withAd: false);
            Assert.False(keys.NoticeShown);
            // Open dropped the notice without reporting an end, so no late end reaches the new
            // opening.
            Assert.False(keys.NoticeEnded(40f));
        }
        finally
        {
            EngineObject.DestroyImmediate(root);
        }
    }

    private static (DivuvoRentKeys, Button, TextLabel, Image, Button, GameObject) Make()
    {
        RectTransform root = RectTransform.Create("Rent Window");
        Button rent = RectTransform.Create("Rent", root).GameObject.AddComponent<Button>();
        TextLabel label = RectTransform.Create("Label", rent.Transform).GameObject.AddComponent<TextLabel>();
        Image mark = RectTransform.Create("Mark", rent.Transform).GameObject.AddComponent<Image>();
        Button later = RectTransform.Create("Later", root).GameObject.AddComponent<Button>();
        return (new DivuvoRentKeys(rent, label, mark, later), rent, label, mark, later, root.GameObject);
    }
}
