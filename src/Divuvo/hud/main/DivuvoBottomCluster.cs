using Divuvo.Engine.UI;
using Divuvo.Hud.Shot;

namespace Divuvo.Hud.Main;

/// <summary>
/// The row of square keys that grows rightwards from the Ships key along the bottom: the measure every key of the row
/// places itself by. Places are shares (0..1) of the main root's rectangle, from its lower-left corner; slot k of the
/// row is the Ships key's rectangle moved right by k pitches, the pitch being the Ships key's width plus the gap to
/// the key left of it.
/// </summary>
public static class DivuvoBottomCluster
{
    /// <summary>The pitch as a share of the Ships key's width when no key left of it gives one.</summary>
    public const float FallbackPitchShare = 1.12f;

    /// <summary>The row's places taken by its fixed keys, left of the fireworks key and the world key: the worlds key,
    /// the shipyard tile and the plane pad's keys, each while it shows.</summary>
    public static int FixedPlaces => DivuvoWorldsDockButton.ClusterPlaces + DivuvoShipyardTile.ClusterPlaces + Plane.DivuvoPlanePad.ClusterPlaces;

    /// <summary>Measures the Ships key of <paramref name="mainView"/> as a share rectangle of <paramref name="root"/>
    /// and the row's pitch as a share of root's width. False, with empty outputs, without a bar, its Ships key or a
    /// measurable Ships key.</summary>
    public static bool TryMeasure(RectTransform? root, DivuvoHudMainView? mainView, out UiRect ships, out float pitch)
    {
        ships = default;
        pitch = 0f;
        if (mainView is null || mainView.IsDestroyed || mainView.ButtonOf(DivuvoHudMainControl.Ships) is not { IsDestroyed: false } shipsKey
            || !DivuvoShotView.TryMeasure(root, shipsKey.Transform as RectTransform, out ships))
        {
            return false;
        }

        pitch = Pitch(ships, Neighbour(root, mainView, DivuvoHudMainControl.Restart), Neighbour(root, mainView, DivuvoHudMainControl.Control));
        return true;
    }

    /// <summary>The row's pitch from the Ships key and its measured neighbours (none for one that is missing or cannot
    /// be measured): a neighbour counts when its left edge lies left of the Ships key's by more than a twentieth of the
    /// Ships key's width; of the two the helm key is the nearer when it stands right of the restart key by that much.
    /// The pitch is the distance from the neighbour's right edge to the Ships key's right edge; without a neighbour,
    /// or when that is not positive, 1.12 Ships widths.</summary>
    public static float Pitch(UiRect ships, UiRect? restart, UiRect? control)
    {
        float w = ships.Width * 0.05f;
        bool restartCounts = restart is { } r && r.X < ships.X - w;
        bool controlCounts = control is { } c && c.X < ships.X - w;
        UiRect? neighbour = null;
        if (controlCounts)
        {
            neighbour = restartCounts && !(control!.Value.X > restart!.Value.X + w) ? restart : control;
        }
        else if (restartCounts)
        {
            neighbour = restart;
        }

        float pitch = neighbour is { } n ? ships.Width + (ships.X - (n.X + n.Width)) : 0f;
        if (!(pitch > 0f) || !(ships.Width > 0f) || !(ships.Height > 0f))
        {
            pitch = ships.Width * FallbackPitchShare;
        }

        return pitch;
    }

    /// <summary>Slot <paramref name="slot"/> of the row: the Ships rectangle moved right by that many pitches.</summary>
    public static UiRect Slot(UiRect ships, float pitch, int slot) => ships with { X = ships.X + (pitch * slot) };

    /// <summary>Puts a row key at <paramref name="place"/> (shares of its parent, the main root) unless it stands there
    /// already within 1e-5; true when it moved, and <paramref name="placed"/> then holds the new place.</summary>
    public static bool PlaceAt(RectTransform rect, UiRect place, ref UiRect placed)
    {
        if (DivuvoShotView.Same(place, placed))
        {
            return false;
        }

        placed = place;
        DivuvoReferenceLayout.Place(rect, place.X, place.Y, place.Width, place.Height);
        return true;
    }

    private static UiRect? Neighbour(RectTransform? root, DivuvoHudMainView mainView, DivuvoHudMainControl control) =>
        mainView.ButtonOf(control) is { IsDestroyed: false } key && key.GameObject.ActiveInHierarchy
        && DivuvoShotView.TryMeasure(root, key.Transform as RectTransform, out UiRect rect) ? rect : null;
}
