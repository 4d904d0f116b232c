using Divuvo.Docks;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Docks;

/// <summary>
/// The rent path's switches outlive the run that heard them: a remote answer that stopped renting the worlds and the
/// liner still holds at the next start, while no remote answer has come yet and the game runs on its code defaults;
/// the answer of the next run that does come wins again.
/// </summary>
[Collection("ShipDataStatics")]
public sealed class RentPathMemoryWindowTests
{
    [HostWindowFact]
    public void A_remote_rent_path_is_remembered_for_a_start_without_an_answer_and_a_new_answer_wins()
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-rent-path-memory", Guid.NewGuid().ToString("N"));
        string remote = Path.Combine(root, "data", Platform.Tolvane.DivuvoTolvaneRemoteConfigService.FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(remote)!);
            File.WriteAllText(remote, "{\"world_rent\": false, \"titanic_rent\": false}");
            using (var window = new HudWindow(root: root))
            {
                DivuvoHost host = window.Harness.Host;
                window.Harness.RunUntil(() => host.AdConfigApplied.Source == "remote", "the remote answer applied");
                Assert.False(host.WorldRent.WorldRentByRule, "the remote answer did not stop the world rentals");
                Assert.Equal(0, window.Harness.App.Preferences.GetInt(DivuvoRentPathSwitches.WorldKey, -1));
                Assert.Equal(0, window.Harness.App.Preferences.GetInt(DivuvoRentPathSwitches.TitanicKey, -1));
                Assert.Equal(1, window.Harness.App.Preferences.GetInt(DivuvoRentPathSwitches.NewShipsKey, -1));
            }

            // No answer at the next start: the code defaults would rent both again, the remembered answer does not.
            File.Delete(remote);
            using (var window = new HudWindow(root: root))
            {
                DivuvoHost host = window.Harness.Host;
                window.Harness.RunUntil(() => host.State == AppState.Running, "the second start");
                Assert.Equal("code", host.AdConfigApplied.Source);
                Assert.False(host.WorldRent.WorldRentByRule, "the worlds are rented again on a start without an answer");
                _ = host.ShipSelectEntries;
                Assert.False(host.ShipRentals.TitanicRentByRule, "the liner is rented again on a start without an answer");
                Assert.True(host.ShipRentals.NewShipsRentByRule);
            }

            // The next answer that comes is played and remembered in its turn.
            File.WriteAllText(remote, "{\"world_rent\": true}");
            using (var window = new HudWindow(root: root))
            {
                DivuvoHost host = window.Harness.Host;
                window.Harness.RunUntil(() => host.AdConfigApplied.Source == "remote", "the third start's answer applied");
                Assert.True(host.WorldRent.WorldRentByRule);
                _ = host.ShipSelectEntries;
                Assert.True(host.ShipRentals.TitanicRentByRule);
                Assert.Equal((1, 1), (window.Harness.App.Preferences.GetInt(DivuvoRentPathSwitches.WorldKey, -1),
                    window.Harness.App.Preferences.GetInt(DivuvoRentPathSwitches.TitanicKey, -1)));
            }
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
