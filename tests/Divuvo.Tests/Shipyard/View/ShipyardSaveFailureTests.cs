using Divuvo.Engine.Logging;
using Divuvo.Localisation;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>A full or read-only disk in the wheel editor, where every new player's first ship is built: the editor
/// says the ship could not be saved, the save is tried again after the yard closes until it goes through, and the
/// game's quit gives it a last try, so an edit made while the disk was full is on disk once the disk has room.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardSaveFailureTests
{
    /// <summary>Every write of the yard fails, as on a full disk, until disposed.</summary>
    private sealed class FullDisk : IDisposable
    {
        public FullDisk() => ShipyardFiles.Fault = static (at, _) =>
        {
            if (at == "write")
            {
                throw new IOException("No space left on device");
            }
        };

        public void Dispose() => ShipyardFiles.Fault = null;
    }

    private static (DivuvoShipyard Yard, DivuvoShipyardFlow Flow) Open(HostHarness harness)
    {
        var yard = new DivuvoShipyard(() => harness.App.DataFolder, new DivuvoRuntimeShipRegistry());
        var flow = new DivuvoShipyardFlow(yard, () => harness.Host.Transform, _ => { }, (_, _) => null);
        flow.OpenYard("test");
        Assert.True(flow.View!.Wheels.WheelsMode, "a new player's first ship is built in the wheel editor");
        return (yard, flow);
    }

    private static void Edit(ShipyardWork work, string name)
    {
        work.G.Name = name;
        work.Changed();
    }

    private static string? DraftName(ShipyardStore store)
    {
        var back = new ShipyardGrid(84, ShipyardGrid.DefaultHeight);
        return store.LoadDraft(back, out _) ? back.Name : null;
    }

    [Fact]
    public void AWheelEditorSaveThatFailsSaysSoAndIsTriedAfterTheYardClosesUntilSaved()
    {
        using var harness = new HostHarness();
        (DivuvoShipyard yard, DivuvoShipyardFlow flow) = Open(harness);
        try
        {
            DivuvoShipyardView view = flow.View!;
            using (new FullDisk())
            using (var capture = Log.Capture())
            {
                Edit(yard.Work, "Made on a full disk");
                view.Saving.SaveNow();
                Assert.Equal(ReferenceUiText.T("shipyard_save_failed"), view.Wheels.WheelToast);
                Assert.Contains(capture.Lines, l => l.Text.StartsWith("Shipyard: the ship could not be saved (IOException", StringComparison.Ordinal));
                flow.CloseYard();
            }

            Assert.False(view.Visible);
            Assert.True(view.Saving.SavePending, "the save is still owed once the yard is closed");
            Assert.NotEqual("Made on a full disk", DraftName(yard.Store));

            // The disk has room again: the closed yard's frames write the ship on their own.
            double deadline = harness.Clock.NowSeconds + 15;
            while (view.Saving.SavePending && harness.Clock.NowSeconds < deadline)
            {
                harness.App.RunFrame();
                flow.Frame();
            }

            Assert.False(view.Saving.SavePending, "the ship was still not saved 15 s after the disk had room");
            Assert.Equal("Made on a full disk", DraftName(yard.Store));
        }
        finally
        {
            flow.Dispose();
        }
    }

    // A data folder on a disk mounted read-only: the wheel editor says that nothing can be saved there, not that it
    // is trying again.
    [Fact]
    public void AWheelEditorOnAReadOnlyFolderSaysNothingCanBeSavedThere()
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-host-tests", Guid.NewGuid().ToString("N"));
        string data = Path.Combine(root, "data");
        var readOnly = new ReadOnlyFolder(data);
        try
        {
            using var harness = new HostHarness(root: root);
            (DivuvoShipyard yard, DivuvoShipyardFlow flow) = Open(harness);
            try
            {
                using var capture = Log.Capture();
                Edit(yard.Work, "Made on a read-only disk");
                flow.View!.Saving.SaveNow();
                Assert.Equal(ReferenceUiText.T("data_folder_not_writable"), flow.View.Wheels.WheelToast);
                Assert.Contains(capture.Lines, l => l.Text.StartsWith("Shipyard: the ship could not be saved (" + readOnly.WriteErrorName, StringComparison.Ordinal));
            }
            finally
            {
                flow.Dispose();
            }
        }
        finally
        {
            readOnly.Dispose();
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void QuittingGivesASaveTheDiskRefusedALastTry()
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-host-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var harness = new HostHarness(root: root);
            DivuvoShipyardFlow flow = harness.Host.ShipyardFlow;
            flow.OpenYard("test");
            DivuvoShipyardView view = flow.View!;
            Assert.True(view.Wheels.WheelsMode);
            using (new FullDisk())
            {
                Edit(harness.Host.Shipyard.Work, "Saved on the way out");
                view.Saving.SaveNow();
                flow.CloseYard();
            }

            Assert.True(view.Saving.SavePending);
            // The disk has room, and the game quits before the next try comes round.
            harness.Dispose();
            var store = new ShipyardStore(() => Path.Combine(root, "data"));
            Assert.Equal("Saved on the way out", DraftName(store));
        }
        finally
        {
            try
            {
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
