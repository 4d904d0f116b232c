using Divuvo.Engine.Logging;
using Divuvo.Hud;
using Divuvo.Hud.Worlds;
using Divuvo.Localisation;
using Divuvo.World;

namespace Divuvo.Host;

// The world picker's host side: its entries (every world of the table, none for rent in this version), the world
// now played, and the choice, which goes to SwitchWorld and closes the picker. The worlds key beside the bar opens it.
public sealed partial class DivuvoHost
{
    internal readonly List<DivuvoWorldSelectEntry> _worldSelectEntries = new();

    /// <summary>The worlds the picker offers, built once from the world table.</summary>
    internal IReadOnlyList<DivuvoWorldSelectEntry> WorldSelectEntries
    {
        get
        {
            if (_worldSelectEntries.Count == 0)
            {
                foreach (DivuvoWorldDefinition world in DivuvoWorlds.All)
                {
                    _worldSelectEntries.Add(new DivuvoWorldSelectEntry(world));
                }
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

        if (!SwitchWorld(entry.Id))
        {
            picker?.ShowNotice(ReferenceUiText.T("unavailable"));
            return;
        }

        Log.Info("DIVUVO_WORLD_SELECT world=" + entry.Id);
        picker?.Refresh();
        picker?.Close();
    }
}
