using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;

namespace Divuvo.Prompts;

/// <summary>How the prompts read and write their stored counters: a counter that is negative or unreadable reads as 0
/// with one warning under the prompt's tag, and a write happens only when the value changed.</summary>
public static class DivuvoPromptStore
{
    public static int ReadCount(Preferences? store, string key, string tag)
    {
        if (store is null)
        {
            return 0;
        }

        try
        {
            int value = store.GetInt(key, 0);
            if (value >= 0)
            {
                return value;
            }

            Log.Warning(tag + " stored_value_reset key=" + key + " value=" + value.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception exception)
        {
            Log.Warning(tag + " stored_value_reset key=" + key + " reason=" + exception.GetType().Name);
        }

        return 0;
    }

    /// <summary>Writes <paramref name="after"/> when it differs from <paramref name="before"/>; true when it wrote.</summary>
    public static bool WriteCount(Preferences? store, string key, int before, int after)
    {
        if (before == after || store is null)
        {
            return false;
        }

        store.SetInt(key, after);
        return true;
    }
}
