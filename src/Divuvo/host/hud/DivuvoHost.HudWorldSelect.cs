using Divuvo.Engine.Logging;
using Divuvo.Hud;
using Divuvo.Hud.Worlds;
using Divuvo.Localisation;
using Divuvo.Meta.Rentals;
using Divuvo.World;

namespace Divuvo.Host;

// The world picker's host side: its entries (every world of the table, each with its rental), the world now played,
// and the choice: a world open to the player goes to SwitchWorld and closes the picker, a world for rent starts its
// rental (DivuvoHost.WorldRent). The worlds key beside the bar opens it.
public sealed partial class DivuvoHost
{
    internal readonly List<DivuvoWorldSelectEntry> _worldSelectEntries = new();

    /// <summary>The worlds the picker offers with their rentals as they stand now, rebuilt on each call (the picker
    /// asks when it opens and refreshes).</summary>
    internal IReadOnlyList<DivuvoWorldSelectEntry> WorldSelectEntries
    {
        get
        {
            _worldSelectEntries.Clear();
            DivuvoWorldRent rent = WorldRent;
            foreach (DivuvoWorldDefinition world in DivuvoWorlds.All)
            {
                bool forRent = rent.IsForRent(world);
                _worldSelectEntries.Add(new DivuvoWorldSelectEntry(world)
                {
                    ForRent = forRent,
                    RewardedAdsRequired = forRent && RentNeedsAd ? 1 : 0,
                    RentSecondsLeft = forRent ? rent.SecondsLeft(world.Id) : 0,
                    Rents = rent.Rents(world.Id),
                });
            }

            return _worldSelectEntries;
        }
    }

    /// <summary>The id of the world now played.</summary>
    public string WorldId => _world.Id ?? string.Empty;

    /// <summary>The picker of a newly installed HUD: built inside it and bound to the host.</summary>
    private void BindHudWorldSelect(DivuvoHudView hud)
    {
        DivuvoWorldSelectView picker = hud.WorldSelect ?? DivuvoWorldSelectView.Create(hud);
        hud.ConfigureWorldSelect(picker);
        picker.Bind(() => WorldSelectEntries, () => WorldId, () => _state == AppState.Running && _acceptInput, ChooseWorld, null);
    }

    /// <summary>The worlds key: the picker comes up over everything else of the HUD.</summary>
    internal void OpenWorldSelect()
    {
        if (TemplateHud is not { WorldSelect: { } picker } hud)
        {
            return;
        }

        hud.Shell?.DismissHint();
        hud.CloseAll();
        hud.Settings?.Close();
        picker.Open();
        LogAndroidRuntimeEvent("HUD_OPEN", "surface=worlds");
    }

    /// <summary>A card was tapped: another world loads the session again in it; the current one just closes the picker.</summary>
    private void ChooseWorld(DivuvoWorldSelectEntry entry)
    {
        DivuvoWorldSelectView? picker = TemplateHud?.WorldSelect;
        if (string.Equals(entry.Id, WorldId, StringComparison.Ordinal))
        {
            picker?.Close();
            return;
        }

        if (!entry.IsUnlocked)
        {
            WorldRentAsk(entry);
            return;
        }

        SwitchToChosenWorld(entry.Id);
    }

    /// <summary>Loads the game again in the chosen world and closes the picker.</summary>
    private void SwitchToChosenWorld(string id)
    {
        DivuvoWorldSelectView? picker = TemplateHud?.WorldSelect;
        if (!SwitchWorld(id))
        {
            picker?.ShowNotice(ReferenceUiText.T("unavailable"));
            return;
        }

        Log.Info("DIVUVO_WORLD_SELECT world=" + id);
        picker?.Refresh();
        picker?.Close();
    }
}
