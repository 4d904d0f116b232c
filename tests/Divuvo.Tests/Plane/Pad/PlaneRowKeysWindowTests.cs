using Divuvo.Engine.UI;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Shot;
using Divuvo.Plane;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Plane.Pad;

/// <summary>The plane's keys stand in the bottom row right of the Ships key, after the worlds key and the shipyard
/// tile, and take its places: the PLANE key at sea with the helicopter's key beyond it, plane mode's keys side by side
/// in flight; the bar makes room for them all.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneRowKeysWindowTests
{
    [HostWindowFact]
    public void ThePlanesKeysTakeTheRowsPlacesAfterTheWorldsKeyAndTheShipyardTile()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlanePad pad = host.PlanePad;
        DivuvoHudMainView main = hud.MainView!;
        RectTransform root = hud.Shell!.MainRoot!;

        // The slot a key stands centred in, counted from the Ships key.
        bool CentredIn(DivuvoPlaneHudButton key, int slot)
        {
            if (!DivuvoBottomCluster.TryMeasure(root, main, out UiRect ships, out float pitch) || !DivuvoShotView.TryMeasure(root, (RectTransform)key.Transform, out UiRect at))
            {
                return false;
            }

            UiRect wanted = DivuvoBottomCluster.Slot(ships, pitch, slot);
            return MathF.Abs((at.X + (at.Width / 2f)) - (wanted.X + (wanted.Width / 2f))) < 1e-3f
                && MathF.Abs((at.Y + (at.Height / 2f)) - (wanted.Y + (wanted.Height / 2f))) < 1e-3f;
        }

        int first = 1;
        harness.RunUntil(() => plane.EntryKey is { Shown: true } && hud.Shell.WorldsButton is { } worlds && worlds.GameObject.ActiveInHierarchy
            && CentredIn(plane.EntryKey, first = DivuvoWorldsDockButton.ClusterPlaces + DivuvoShipyardTile.ClusterPlaces + 1),
            () => "the PLANE key in the row after the worlds key and the tile, slot " + first);
        Assert.Equal(1, DivuvoPlanePad.ClusterPlaces);
        Assert.True(main.RowPlaces >= DivuvoBottomCluster.FixedPlaces, "the bar's room holds the row's fixed keys: " + main.RowPlaces);
        // The helicopter's key stands one place beyond it.
        var call = (RectTransform)host.Helicopter.Dock.CallButton!.Key.Transform;
        harness.RunUntil(() => call.GameObject.ActiveInHierarchy && DivuvoBottomCluster.TryMeasure(root, main, out UiRect ships, out float pitch)
            && DivuvoShotView.TryMeasure(root, call, out UiRect c) && MathF.Abs(c.X - DivuvoBottomCluster.Slot(ships, pitch, first + 1).X) < 1e-3f,
            "the helicopter's key one place right of the PLANE key");
        window.ShotIfKept("plane key in the row");

        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying && pad.WindKey is { Shown: true } && pad.StormKey is { Shown: true }, "the airliner flies with its pad");

        // Flying, the keys stand side by side in the order of their places, from the same first slot.
        DivuvoPlaneHudButton?[] order = [plane.ShipBackKey, plane.ListKey, pad.WindKey, pad.StormKey, host.PlaneLooks.DynamiteKey, host.PlaneLooks.DetonateKey];
        string Where()
        {
            var words = new List<string>();
            foreach (DivuvoPlaneHudButton? key in order)
            {
                words.Add(key is { Shown: true } k ? k.Caption + "@" + k.RowSlot : "-");
            }

            return string.Join(" ", words);
        }

        bool AllInRow()
        {
            int slot = DivuvoWorldsDockButton.ClusterPlaces + DivuvoShipyardTile.ClusterPlaces + 1, shown = 0;
            foreach (DivuvoPlaneHudButton? key in order)
            {
                if (key is not { Shown: true })
                {
                    continue;
                }

                if (key.RowSlot != slot + shown || !CentredIn(key, slot + shown))
                {
                    return false;
                }

                shown++;
            }

            return shown >= 3 && DivuvoPlanePad.ClusterPlaces == shown && main.RowPlaces >= DivuvoBottomCluster.FixedPlaces;
        }

        harness.RunUntil(AllInRow, () => "plane mode's keys side by side in the row: " + Where());
        Assert.False(plane.EntryKey is { Shown: true }, "the PLANE key left the row in flight");
        window.ShotIfKept("plane keys in the row");
    }
}
