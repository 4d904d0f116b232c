using Divuvo.Engine.Logging;
using Divuvo.Features;

namespace Divuvo.Host;

/// <summary>How the HUD's modal picker layers are drawn, as QA launch options ask: in their clean form (the usual
/// case) and whether the full-screen canvas goes off while the tools page is open.</summary>
public static class DivuvoPickerLayers
{
    public const string LayersKey = "divuvo_picker_layers";
    public const string DrawKey = "divuvo_picker_draw";

    private static bool _read;
    private static bool _clean = true;
    private static bool _drawOff;

    public static bool Clean
    {
        get
        {
            EnsureRead();
            return _clean;
        }
    }

    public static bool DrawOff
    {
        get
        {
            EnsureRead();
            return _drawOff;
        }
    }

    /// <summary>Reads the two options from <paramref name="read"/> (key → value or none); the options are read once
    /// per process, so only tests call this again.</summary>
    public static void ReadFrom(Func<string, string?> read)
    {
        _read = true;
        _clean = true;
        _drawOff = false;
        string? layers = read(LayersKey);
        string? draw = read(DrawKey);
        if (layers is not null)
        {
            if (layers == "clean")
            {
                _clean = true;
            }
            else if (layers == "today")
            {
                _clean = false;
            }
            else
            {
                Log.Warning("DIVUVO_PICKER_LAYERS_KEY_REJECTED key=divuvo_picker_layers value=" + layers + " expected=today|clean");
            }
        }
        if (draw is not null)
        {
            if (draw == "off")
            {
                _drawOff = true;
            }
            else if (draw != "on")
            {
                Log.Warning("DIVUVO_PICKER_LAYERS_KEY_REJECTED key=divuvo_picker_draw value=" + draw + " expected=on|off");
            }
        }
        if (layers is not null || draw is not null)
        {
            Log.Info("DIVUVO_PICKER_LAYERS_KEYS layers=" + (_clean ? "clean" : "today") + " draw=" + (_drawOff ? "off" : "on"));
        }
    }

    private static void EnsureRead()
    {
        if (!_read)
        {
            ReadFrom(key => DivuvoLaunchOptions.Read(key, out _));
        }
    }
}
