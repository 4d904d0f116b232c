using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Engine.UI.Events;

/// <summary>What became of a press judged against the picture on screen.</summary>
public enum UiPressVerdict
{
    /// <summary>The thing under the press is what was drawn there: the press goes to it.</summary>
    Taken,

    /// <summary>It was not on screen when the player pressed (it came up since the last picture).</summary>
    Undrawn,

    /// <summary>It was drawn elsewhere: it moved under the pointer since the last picture.</summary>
    Moved,

    /// <summary>What the key shows changed since the last picture (another page's tool in the same place).</summary>
    Changed,

    /// <summary>It lies on a card that has not settled: shown too briefly, still moving, or up under a press.</summary>
    Settling,
}

/// <summary>
/// Judges a press against what the player saw when pressing, not against the UI as it stands when the press is
/// read: the UI may have moved on since the last picture (a page turned by an earlier press, a card that grew in
/// frames not drawn on a busy machine). The press is taken only when the graphic under it was in the last picture
/// with the point inside it, nothing its key shows came, went or changed since, and any card it lies on has settled
/// (<see cref="SettleGuard"/>). Before the first picture (a UI never drawn, as in headless tests without a renderer)
/// every press is taken, and so is a press while no picture has gone on screen for more than a frame or two (drawing
/// held back, as a loop that draws only now and then does): there is no picture the player saw to judge it by.
/// </summary>
public static class UiPressJudge
{
    // Half a pixel: a card whose corners moved less between two pictures has come to rest.
    private const float SettledPixels = 0.5f;

    // Frames since the last picture beyond which it no longer stands for what is on screen.
    private const int StalePictureFrames = 2;

    [ThreadStatic]
    private static List<Graphic>? s_scratch;

    public static UiPressVerdict Judge(UiContext context, Graphic? hit, Vector2 screenPoint)
    {
        int picture = context.PictureCount;
        if (picture == 0 || hit is null || context.FrameCount - context.LastPictureFrame > StalePictureFrames)
        {
            return UiPressVerdict.Taken;
        }
        if (hit.DrawnPicture != picture)
        {
            return UiPressVerdict.Undrawn;
        }
        if (!Matrix4x4.Invert(hit.DrawnMatrix, out var inverse)
            || !hit.DrawnRect.Contains(Vector2.Transform(screenPoint, inverse)))
        {
            return UiPressVerdict.Moved;
        }
        var key = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.GameObject) ?? hit.GameObject;
        if (ShowsOtherThanDrawn(key, picture))
        {
            return UiPressVerdict.Changed;
        }
        var guard = hit.GameObject.GetComponentInParent<SettleGuard>();
        if (guard is not null && (guard.HoldsPresses(context, context.UnscaledTime) || !Still(hit, picture)))
        {
            return UiPressVerdict.Settling;
        }
        return UiPressVerdict.Taken;
    }

    /// <summary>A graphic of the key came or went, or shows other content, since picture <paramref name="picture"/> (a
    /// live read-out ticking on is not other content).</summary>
    private static bool ShowsOtherThanDrawn(GameObject key, int picture)
    {
        var graphics = s_scratch ??= new List<Graphic>();
        key.GetComponentsInChildren(includeInactive: true, graphics);
        try
        {
            for (var i = 0; i < graphics.Count; i++)
            {
                var g = graphics[i];
                var drawn = g.DrawnPicture == picture;
                if (g.IsActiveAndEnabled != drawn || (drawn && g.ContentVersion != g.DrawnContent && !g.IsLiveReadout))
                {
                    return true;
                }
            }
            return false;
        }
        finally
        {
            graphics.Clear();
        }
    }

    /// <summary>The graphic was in the two last pictures at the same place.</summary>
    private static bool Still(Graphic g, int picture)
    {
        if (g.PreviousDrawnPicture != picture - 1)
        {
            return false;
        }
        UiRect now = g.DrawnRect, before = g.PreviousDrawnRect;
        return Near(Corner(g.DrawnMatrix, now.XMin, now.YMin), Corner(g.PreviousDrawnMatrix, before.XMin, before.YMin))
            && Near(Corner(g.DrawnMatrix, now.XMax, now.YMax), Corner(g.PreviousDrawnMatrix, before.XMax, before.YMax));
    }

    private static Vector2 Corner(Matrix4x4 m, float x, float y) => Vector2.Transform(new Vector2(x, y), m);

    private static bool Near(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) <= SettledPixels * SettledPixels;
}
