using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Localisation;

namespace Divuvo.Docks;

/// <summary>
/// The Rent and Later keys every rent window shares (ships, worlds, the helicopter, tools), and how long its notice
/// stays. While a rental waits for its video Rent reads "Loading…" without its video mark and takes no press, and
/// Later still answers; while the video plays neither key answers; a window on its way out takes no press at all.
/// </summary>
public sealed class DivuvoRentKeys
{
    /// <summary>How long a notice (why a video did not pay) stays before the window's own line comes back.</summary>
    public const float NoticeSeconds = 2.5f;

    private readonly Button _rent;
    private readonly TextLabel _rentLabel;
    private readonly Image _mark;
    private readonly Button _later;
    private readonly string _rentKey;
    private bool _withAd;
    private float _noticeUntil = -1f;

    /// <param name="rentKey">The text key of what the Rent key says when it takes a press ("ship_rent"; the plane
    /// entry's says "ship_watch_ad").</param>
    public DivuvoRentKeys(Button rent, TextLabel rentLabel, Image mark, Button later, string rentKey = "ship_rent")
    {
        _rentKey = rentKey;
        _rent = rent ?? throw new ArgumentNullException(nameof(rent));
        _rentLabel = rentLabel ?? throw new ArgumentNullException(nameof(rentLabel));
        _mark = mark ?? throw new ArgumentNullException(nameof(mark));
        _later = later ?? throw new ArgumentNullException(nameof(later));
    }

    /// <summary>The rental waits for its video to load.</summary>
    public bool Waiting { get; private set; }

    /// <summary>The video plays.</summary>
    public bool Busy { get; private set; }

    /// <summary>The window is on its way out.</summary>
    public bool Closing { get; private set; }

    /// <summary>Rent would answer a press now.</summary>
    public bool TakesRent => !Waiting && !Busy && !Closing;

    /// <summary>Later (and Escape, the back key, a tap beside the window) would answer now.</summary>
    public bool TakesLater => !Busy && !Closing;

    /// <summary>A notice is up.</summary>
    public bool NoticeShown => _noticeUntil > 0f;

    /// <summary>A window opens: nothing waits, nothing plays, no notice; the video mark shows when a video pays.</summary>
    public void Open(bool withAd)
    {
        _withAd = withAd;
        Waiting = Busy = Closing = false;
        _noticeUntil = -1f;
        Apply();
    }

    public void SetWaiting(bool waiting)
    {
        Waiting = waiting;
        Apply();
    }

    public void SetBusy(bool busy)
    {
        Busy = busy;
        Apply();
    }

    /// <summary>The window starts closing (or, false, is gone and may open again).</summary>
    public void SetClosing(bool closing)
    {
        Closing = closing;
        Apply();
    }

    /// <summary>A notice goes up at <paramref name="now"/> (real seconds).</summary>
    public void StartNotice(float now) => _noticeUntil = now + NoticeSeconds;

    /// <summary>The notice's time ran out at <paramref name="now"/>: true once, when the window should put its own line back.</summary>
    public bool NoticeEnded(float now)
    {
        if (_noticeUntil <= 0f || now < _noticeUntil)
        {
            return false;
        }

        _noticeUntil = -1f;
        return true;
    }

    /// <summary>Forgets the notice without its line coming back (the window closed).</summary>
    public void DropNotice() => _noticeUntil = -1f;

    private void Apply()
    {
        string label = Waiting ? ReferenceUiText.T("loading") : ReferenceUiText.T(_rentKey);
        if (!_rentLabel.TextSpan.SequenceEqual(label))
        {
            _rentLabel.Text = label;
        }

        bool mark = _withAd && !Waiting;
        if (_mark.Enabled != mark)
        {
            _mark.Enabled = mark;
        }

        _rent.Interactable = TakesRent;
        _later.Interactable = TakesLater;
    }
}
