using Divuvo.Engine.Storage;
using Divuvo.Meta.RemoteConfig;

namespace Divuvo.Docks;

/// <summary>
/// The rent path's three switches (the liner rented, the new ships rented, the worlds rented) as the game plays them:
/// the remote answer once one came, and until then, while the rent path holds only its code defaults, the answer
/// remembered from an earlier run. Every answer that came from remote configuration is remembered.
/// </summary>
public sealed class DivuvoRentPathSwitches(Func<Preferences?> store, Func<bool> batchMode)
{
    public const string TitanicKey = "Divuvo.RentPath.TitanicRent.v1";
    public const string NewShipsKey = "Divuvo.RentPath.NewShipsRent.v1";
    public const string WorldKey = "Divuvo.RentPath.WorldRent.v1";

    public bool TitanicRentNow(DivuvoRentPathConfig path) => Now(TitanicKey, path.TitanicRent, path);

    public bool NewShipsRentNow(DivuvoRentPathConfig path) => Now(NewShipsKey, path.NewShipsRent, path);

    public bool WorldRentNow(DivuvoRentPathConfig path) => Now(WorldKey, path.WorldRent, path);

    /// <summary>Stores the three switches of a rent path that did not come from the code defaults (nothing in a
    /// headless run), saving once when one changed; true when one did.</summary>
    public bool Remember(DivuvoRentPathConfig path)
    {
        if (batchMode() || FromCode(path) || store() is not { } prefs)
        {
            return false;
        }

        bool changed = Remember(prefs, TitanicKey, path.TitanicRent);
        changed |= Remember(prefs, NewShipsKey, path.NewShipsRent);
        changed |= Remember(prefs, WorldKey, path.WorldRent);
        if (changed)
        {
            prefs.Save();
        }

        return changed;
    }

    /// <summary>Stores the switch as 1 or 0; true when the stored value changed (nothing stored reads as -1).</summary>
    public static bool Remember(Preferences prefs, string key, bool value)
    {
        int stored = value ? 1 : 0;
        if (prefs.GetInt(key, -1) == stored)
        {
            return false;
        }

        prefs.SetInt(key, stored);
        return true;
    }

    private static bool FromCode(DivuvoRentPathConfig path) => string.Equals(path.Source, "code", StringComparison.Ordinal);

    private bool Now(string key, bool value, DivuvoRentPathConfig path)
    {
        if (!FromCode(path) || store() is not { } prefs)
        {
            return value;
        }

        int kept = prefs.GetInt(key, -1);
        return kept < 0 ? value : kept == 1;
    }
}
