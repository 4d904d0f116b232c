/*
 * Exercises DivuvoShipyardShelfCards against a real ShipyardShelf that keeps its files in a
 * temporary folder. A test usually fills the shelf with Fill, builds the cards with Make, calls
 * Refresh, and then presses buttons or changes the shelf. The cards show shelf changes only after
 * another Refresh, so tests call it again before reading them. Launch, edit, delete and new are
 * callbacks that merely record a line in _calls, which means a recorded delete leaves the ship on
 * the shelf. Dispose removes the folder afterwards.
 */
using Divuvo.Docks.Shelf;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Localisation;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using Divuvo.Warmup;

namespace Divuvo.Tests.Docks.Shelf;

/// <summary>The saved-ship cards of the ship dock over a real shelf in a scratch folder: which cards there are, the
/// menu's two-tap delete, the rename rules and the saved pictures read within their limits.</summary>
public sealed class ShelfCardsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so the random name gives each case an empty
    /// shelf of its own, even when cases run side by side.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-shelf-cards-" + Guid.NewGuid().ToString("N"));
    private readonly ShipyardStore _store;
    private readonly ShipyardShelf _shelf;
    /// <summary>
    /// The callbacks' record in the order they fired; comparing the whole list also proves that no
    /// other action ran.
    /// </summary>
    private readonly List<string> _calls = [];
    /// <summary>
    /// Number of the ship at sea, read through a callback, so a test may change it after the cards
    /// are built. Places start at 1, so 0 matches no ship.
    /// </summary>
    private int _atSea;

    public ShelfCardsTests()
    {
        _store = new ShipyardStore(() => _folder);
        _shelf = new ShipyardShelf(_store, static _ => null);
    }

    public void Dispose()
    {
        // A test that saves nothing may never have created the folder, and its absence must not
        // fail the test. Other errors still come through.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>
    /// The cards get fresh parents on every call but share this instance's shelf and record; the
    /// caller disposes them.
    /// </summary>
    private DivuvoShipyardShelfCards Make() => new(RectTransform.Create("Row"), RectTransform.Create("Windows"), _shelf, new DivuvoShipyardShelfCards.Actions
    {
        Launch = n => _calls.Add("launch " + n),
        Edit = n => _calls.Add("edit " + n),
        Delete = n => _calls.Add("delete " + n),
        New = () => _calls.Add("new"),
        AtSea = () => _atSea,
    });

    /// <summary>Saves ships on places 1..<paramref name="count"/>, then deletes <paramref name="gaps"/>.</summary>
    private void Fill(int count, params int[] gaps)
    {
        var grid = new ShipyardGrid(84, 44);
        for (int i = 0; i < count; i++)
        {
            // Place 0 with fresh set leaves the numbering to the shelf, which fills 1, 2, 3 and so
            // on.
            _shelf.Save(grid, 0, fresh: true, default, snapshotLater: false);
        }

        // Deleting only after all the saves keeps the gap open; a save made after a delete could
        // take the freed place.
        foreach (int gap in gaps)
        {
            _shelf.Delete(gap);
        }
    }

    /// <summary>
    /// Ships saved, places deleted, and the cards expected in order. With four saved and 3 deleted,
    /// the free card offers 3 and not 5, yet still stands last.
    /// </summary>
    public static TheoryData<int, int[], string> Rows => new()
    {
        { 0, [], "Free 1" },
        { 4, [3], "Ship 1, Ship 2, Ship 4, Free 3" },
        { 3, [1], "Ship 2, Ship 3, Free 1" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void TheCardsAreTheSavedShipsThenTheLowestFreePlace(int saved, int[] deleted, string expected)
    {
        Fill(saved, deleted);
        using DivuvoShipyardShelfCards cards = Make();
        int shown = cards.Refresh(show: true);
        Assert.Equal(expected, string.Join(", ", cards.Cards.Select(c => c.Kind + " " + c.Number)));
        Assert.Equal(cards.Cards.Count, shown);
        // The free card's caption must name the same place as its number: "Free 3" is cut to "3"
        // and compared with "Place 3" without its word.
        Assert.Equal(expected.Split(", ").Last()["Free ".Length..], cards.Cards[^1].Caption.Text.Replace("Place ", ""));
    }

    [Fact]
    public void TheWarmUpBuildsTheSameCardsAsARefreshOnePieceAStep()
    {
        Fill(4, 3);
        using DivuvoShipyardShelfCards cards = Make();
        var parts = new List<string>();
        bool done;
        do
        {
            // Each step is timed as the window warm-up times it: its line names the pieces that took the time.
            DivuvoWarmParts.Begin();
            done = cards.WarmStep(show: true);
            // End gives comma-separated name=time pairs. The times vary from run to run, so only
            // the names are kept; a step that did no timed work gives "-".
            parts.Add(string.Join("+", DivuvoWarmParts.End().Split(',').Select(p => p.Split('=')[0])));
            // Turns a warm-up that never reports done into a failure instead of an endless loop;
            // the expected run takes 11 steps.
            Assert.True(parts.Count < 50, "the warm-up ends");
        }
        while (!done);

        // Start, four cards made, the layout, four dressed, and the last step that finds the work done.
        Assert.Equal(["shelf_back+shelf_asides", "shelf_make", "shelf_make", "shelf_make", "shelf_make", "shelf_layout",
            "shelf_dress", "shelf_dress", "shelf_dress", "shelf_dress", "-"], parts);
        Assert.Equal("Ship 1, Ship 2, Ship 4, Free 3", string.Join(", ", cards.Cards.Select(c => c.Kind + " " + c.Number)));
        Assert.Equal(4, cards.ActiveCount);

        DivuvoWarmParts.Begin();
        cards.Refresh(show: true);
        // No shelf_make or shelf_dress part appears, so a refresh after the warm-up neither builds
        // nor dresses cards in those steps again.
        Assert.Equal(["shelf_back", "shelf_asides", "shelf_cards"], DivuvoWarmParts.End().Split(',').Select(p => p.Split('=')[0]));
    }

    [Fact]
    public void ARenameOrASinkingRedressesTheSameCardsAndTheShipAtSeaSaysSo()
    {
        Fill(2);
        using DivuvoShipyardShelfCards cards = Make();
        cards.Refresh(true);
        RectTransform first = cards.Cards[0].Root;
        Assert.Equal("My ship 1", cards.Cards[0].Name.Text);
        Assert.Equal("Own ship", cards.Cards[0].Caption.Text);

        _shelf.Rename(1, "Puffin");
        _shelf.RecordSunk(2, 12.5f);
        _atSea = 1;
        cards.Refresh(true);
        // The same root object proves that the card was redressed in place and not rebuilt.
        Assert.Same(first, cards.Cards[0].Root);
        Assert.Equal("Puffin", cards.Cards[0].Name.Text);
        Assert.Equal("At sea", cards.Cards[0].Status.Text);
        Assert.Equal("Select", cards.Cards[1].Status.Text);
        // Seconds are rounded with halves going to the even number: 12.5 shows 12 here, while 13.5
        // shows 14 below. Both halves are exact as floats, and the pair tells this rule apart from
        // cutting off and from rounding halves up.
        Assert.Equal("Sank in 12 s", cards.Cards[1].Caption.Text);
        _shelf.RecordSunk(2, 13.5f);
        cards.Refresh(true);
        Assert.Equal("Sank in 14 s", cards.Cards[1].Caption.Text);
    }

    [Fact]
    public void DeleteAsksOnceThenDeletesAndTheCardTapLaunchesOrStartsANewShip()
    {
        Fill(1);
        using DivuvoShipyardShelfCards cards = Make();
        cards.Refresh(true);
        DivuvoShelfCard ship = cards.Cards[0];
        ship.More!.OnClick.Invoke();
        // The menu takes the place of the name on the card, so exactly one of them is active.
        Assert.True(ship.Menu!.GameObject.ActiveSelf);
        Assert.False(ship.Name.GameObject.ActiveSelf);

        ship.Delete!.Button.OnClick.Invoke();
        Assert.Equal("Delete for sure?", ship.Delete.Word.Text);
        Assert.Equal(DivuvoShipyardShelfCards.Red, ship.Delete.Fill.Color);
        // The first press only arms the key, changing its word and colour; the callback must wait
        // for the second.
        Assert.Empty(_calls);

        ship.Delete.Button.OnClick.Invoke();
        Assert.Equal(["delete 1"], _calls);
        // Deleting also closes the menu. The card itself remains, because the callback did not
        // touch the shelf, and the steps below go on using it.
        Assert.False(ship.Flipped);

        // Re-opening the menu disarms the key; a tap on the flipped card closes it without launching.
        ship.More.OnClick.Invoke();
        ship.Delete.Button.OnClick.Invoke();
        // The first of these two taps closes the menu with its key armed, and the second opens it
        // again. An armed key that survived this would delete on a single press.
        ship.More.OnClick.Invoke();
        ship.More.OnClick.Invoke();
        Assert.Equal("Delete", ship.Delete.Word.Text);
        // The first tap on the flipped card is spent on closing the menu; only the next one
        // launches, which is why the record holds a single "launch 1".
        ship.Button.OnClick.Invoke();
        Assert.False(ship.Flipped);
        ship.Button.OnClick.Invoke();
        ship.More.OnClick.Invoke();
        ship.Edit!.Button.OnClick.Invoke();
        // With one ship saved, the second card is the free place, so its tap starts a new ship.
        cards.Cards[1].Button.OnClick.Invoke();
        Assert.Equal(["delete 1", "launch 1", "edit 1", "new"], _calls);
    }

    [Fact]
    public void AShipFromANewerGameIsAGreyCardWhoseMenuOnlyDeletesItsFile()
    {
        Fill(1);
        // Taking the folder from ShipPath puts the file where the shelf looks for its ships. The 5
        // in the file name becomes the card's number.
        string file = Path.Combine(Path.GetDirectoryName(_shelf.ShipPath(1))!, "draft-newer-5.json");
        File.WriteAllText(file, "{\"version\":99,\"name\":\"Future\"}");
        using DivuvoShipyardShelfCards cards = Make();
        cards.Refresh(true);
        // The file kept aside takes no place in the numbering: the free card still offers 2.
        Assert.Equal("Ship 1, Aside 5, Free 2", string.Join(", ", cards.Cards.Select(c => c.Kind + " " + c.Number)));
        DivuvoShelfCard aside = cards.Cards[1];
        Assert.Equal(("Future", "Needs a newer game", "Select"), (aside.Name.Text, aside.Caption.Text, aside.Status.Text));

        aside.More!.OnClick.Invoke();
        // Neither key may show; the assertion fails if even one of them is active.
        Assert.False(aside.Edit!.Button.GameObject.ActiveSelf || aside.Rename!.Button.GameObject.ActiveSelf);
        aside.Delete!.Button.OnClick.Invoke();
        Assert.True(File.Exists(file), "the first press only arms the key");
        aside.Delete.Button.OnClick.Invoke();
        Assert.False(File.Exists(file));
        // An aside card deletes its file itself, unlike a saved ship's card, which hands its
        // number to the Delete callback.
        Assert.Empty(_calls);
        cards.Refresh(true);
        Assert.Equal("Ship 1, Free 2", string.Join(", ", cards.Cards.Select(c => c.Kind + " " + c.Number)));
    }

    [Fact]
    public void AShipFileThatWillNotOpenIsSaidSoOnItsCardWhichStaysAndCanStillBeDeleted()
    {
        Fill(2);
        // The save is overwritten behind the shelf's back, so the shelf still lists the ship and
        // the next refresh cannot yet call it unreadable.
        File.WriteAllText(_shelf.ShipPath(1), "{ not a ship");
        using DivuvoShipyardShelfCards cards = Make();
        cards.Refresh(true);
        // The shelf learns it when the ship is opened (a launch or an edit tries), and its card says so from then on.
        Assert.False(_shelf.Load(1, new ShipyardGrid(84, 44), out _));
        cards.Refresh(true);
        DivuvoShelfCard bad = cards.Cards[0];
        // The ship keeps its place, and the copy set aside for it adds no Aside card of its own.
        Assert.Equal("Ship 1, Ship 2, Free 3", string.Join(", ", cards.Cards.Select(c => c.Kind + " " + c.Number)));
        Assert.Equal(("Won't open", "Own ship"), (bad.Caption.Text, cards.Cards[1].Caption.Text));
        // The file that would not open was kept aside, byte for byte, when the shelf learnt it; a refresh touches neither.
        string aside = Path.Combine(Path.GetDirectoryName(_shelf.ShipPath(1))!, ShipyardShelf.AsideStem(1) + "-unreadable-1.json");
        Assert.Equal("{ not a ship", File.ReadAllText(aside));

        bad.More!.OnClick.Invoke();
        // Edit stays available here, whereas the card of a ship from a newer game hides it.
        Assert.True(bad.Delete!.Button.GameObject.ActiveSelf && bad.Edit!.Button.GameObject.ActiveSelf);
        bad.Delete.Button.OnClick.Invoke();
        bad.Delete.Button.OnClick.Invoke();
        Assert.Equal(["delete 1"], _calls);
    }

    /// <summary>
    /// The three keys share 0.57 of the card's height less 34, which is the 10 at the bottom and
    /// three gaps of 8. A height of 220 gives (125.4 - 34) / 3 = 30.47; a height of 100 would give
    /// 7.67, so the floor of 24 applies.
    /// </summary>
    [Theory]
    [InlineData(100f, 24f)]
    [InlineData(220f, (0.57f * 220f - 34f) / 3f)]
    public void TheMenuKeysShareTheCardsHeightButNeverShrinkBelow24(float height, float key)
    {
        (float kh, float delete, float rename, float edit) = DivuvoShipyardShelfCards.MenuKeys(height);
        Assert.Equal(key, kh, 3);
        // Delete starts at 10 and the others follow one key and a gap of 8 apart: with keys of 24
        // the three start at 10, 42 and 74.
        Assert.Equal(10f, delete);
        Assert.Equal(10f + kh + 8f, rename, 3);
        Assert.Equal(10f + (2f * (kh + 8f)), edit, 3);
    }

    /// <summary>
    /// Blanks at the ends go, runs of blanks inside shrink to one, and the result is cut to 24
    /// characters, so the alphabet ends at x. A null stands for no custom name.
    /// </summary>
    [Theory]
    [InlineData("  Puffin  ", "Puffin")]
    [InlineData("Sea   Gull", "Sea Gull")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrstuvwx")] // 26 characters, pasted past the field's limit
    [InlineData("", null)]
    [InlineData("   ", null)]
    public void ADoneRenameStoresTheTrimmedNameAndABlankOneGoesBackToTheDefault(string typed, string? custom)
    {
        Fill(2);
        using DivuvoShipyardShelfCards cards = Make();
        cards.Refresh(true);
        cards.OpenRename(2);
        // A custom name is stored first, so that the blank cases prove the old name is removed and
        // not merely left unset.
        cards.RenameField!.Text = "Tern";
        cards.CloseRename(keep: true);
        cards.OpenRename(2);
        cards.RenameField.Text = typed;
        cards.CloseRename(keep: true);

        Assert.Equal(custom, _shelf.Find(2)!.Custom);
        cards.Refresh(true);
        // Without a custom name the card falls back to the localised default with the place number
        // filled in, here for ship 2.
        string shown = custom ?? string.Format(System.Globalization.CultureInfo.InvariantCulture, ReferenceUiText.T("shipyard_my_ship_n"), 2);
        Assert.Equal(shown, cards.Cards[1].Name.Text);
    }

    [Fact]
    public void TheRenameWindowRenamesOnDoneAndKeepsTheNameOnCancel()
    {
        Fill(2);
        using DivuvoShipyardShelfCards cards = Make();
        cards.Refresh(true);
        cards.OpenRename(9);
        // No ship is saved on place 9, so the window does not open and Renaming keeps 0, its value
        // for no rename in progress.
        Assert.Equal(0, cards.Renaming);

        cards.OpenRename(2);
        Assert.Equal(2, cards.Renaming);
        cards.RenameField!.Text = "  Tern ";
        cards.CloseRename(keep: true);
        Assert.Equal("Tern", _shelf.Find(2)!.Name);
        Assert.Equal(0, cards.Renaming);

        cards.OpenRename(2);
        // The field opens with the stored name, not with the raw text typed last time, which had
        // blanks around it.
        Assert.Equal("Tern", cards.RenameField.Text);
        cards.RenameField.Text = "Gull";
        cards.CloseRename(keep: false);
        Assert.Equal("Tern", _shelf.Find(2)!.Name);
        // The dock refreshes its cards when the shelf says it changed.
        cards.Refresh(true);
        Assert.Equal("Tern", cards.Cards[1].Name.Text);
    }

    public static TheoryData<string, bool> Pictures => new()
    {
        { "good", true },
        { "broken", false },
        { "oversized", false },
        { "too many pixels", false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void ASavedPictureShowsOnlyWhenItReadsWithinItsLimitsAndABadOneIsLoggedNotThrown(string kind, bool shows)
    {
        Fill(1);
        // Builds 16 by 8 pixels of plain grey 90; every fourth byte is 255, making the picture
        // opaque.
        byte[] good = ShipyardPng.Encode(new byte[16 * 8 * 4].Select((_, i) => (byte)(i % 4 == 3 ? 255 : 90)).ToArray(), 16, 8);
        // Each bad kind fails at another point. Forty bytes hold the PNG signature and the whole
        // header chunk (33 bytes) but break off in the next one; the oversized file is one byte
        // over the limit; the last claims 25 million pixels in a small file.
        byte[] bytes = kind switch
        {
            "good" => good,
            "broken" => good[..40],
            "oversized" => new byte[(int)DivuvoShelfSnapshot.MaxBytes + 1],
            _ => WithSize(good, 5000, 5000),
        };
        File.WriteAllBytes(_shelf.SnapshotPath(1), bytes);
        using LogCapture log = Log.Capture();
        using DivuvoShipyardShelfCards cards = Make();
        cards.Refresh(true);
        DivuvoShelfCard card = cards.Cards[0];
        Assert.Equal(shows, card.Sprite is not null);
        Assert.Equal(shows, card.Shot!.Enabled);
        Assert.Equal(!shows, log.Contains(LogLevel.Warning, "a snapshot is unreadable"));
        if (shows)
        {
            Assert.Equal((16, 8), (card.Texture!.Width, card.Texture.Height));
        }

        // The card stays usable, and an unchanged file is not read again.
        cards.Refresh(true);
        // The count is taken after two refreshes, so a bad file read again would have logged a
        // second warning.
        Assert.Equal(!shows ? 1 : 0, log.Lines.Count(l => l.Text.Contains("a snapshot is unreadable", StringComparison.Ordinal)));
        card.Button.OnClick.Invoke();
        Assert.Equal(["launch 1"], _calls);
    }

    /// <summary>The PNG with its header's size rewritten (its pixels are then wrong, so only the header may say so).</summary>
    private static byte[] WithSize(byte[] png, int w, int h)
    {
        // Works on a copy, so the caller's good picture keeps its header.
        byte[] copy = (byte[])png.Clone();
        // A PNG opens with 8 signature bytes, then the header chunk's length and type at 4 bytes
        // each, so the width starts at 16 and the height at 20, both big-endian.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), h);
        return copy;
    }
}
