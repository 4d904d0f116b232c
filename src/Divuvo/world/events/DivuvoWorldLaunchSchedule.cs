using System.Globalization;

namespace Divuvo.World;

/// <summary>
/// A world event set off by a launch option at given seconds after a start tick ("divuvo_world_wave=5,40" and the
/// like), so that a run can be watched or tested without pressing the world button. The option is read once a run;
/// each session starts again at the first time with <see cref="Restart"/>. A value that is not a list of seconds is
/// rejected once with a warning line named after the option.
/// </summary>
public sealed class DivuvoWorldLaunchSchedule
{
    private float[]? _seconds;
    private bool _read;
    private int _next;

    public DivuvoWorldLaunchSchedule(string option, string rejectedTag)
    {
        Option = option;
        RejectedTag = rejectedTag;
    }

    /// <summary>The launch option's key.</summary>
    public string Option { get; }

    /// <summary>Log tag written when the option's value is not a list of seconds.</summary>
    public string RejectedTag { get; }

    /// <summary>The option has been read (whether or not it held a schedule).</summary>
    public bool Read => _read;

    /// <summary>The times still to come, in ascending seconds; empty without a schedule.</summary>
    public int Remaining => _seconds is null ? 0 : _seconds.Length - _next;

    /// <summary>Takes the option's value once; returns the warning line when it is not a list of seconds, else null.</summary>
    public string? Take(string? value)
    {
        if (_read)
        {
            return null;
        }
        _read = true;
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }
        _seconds = Parse(value);
        return _seconds is null ? RejectedTag + " value=" + value + " expected=<s>[,<s>...]" : null;
    }

    /// <summary>The next time is due at <paramref name="now"/> (ticks, 64 a second) counted from
    /// <paramref name="startTick"/>; a due time is used up, one a call.</summary>
    public bool TakeDue(ulong now, ulong startTick)
    {
        if (_seconds is not { } seconds || _next >= seconds.Length || now < startTick + DivuvoWorldEruptionPlan.WorldTicks(seconds[_next]))
        {
            return false;
        }
        _next++;
        return true;
    }

    /// <summary>The next time is due, as <see cref="TakeDue"/>; the option is read from the launch options on first use
    /// (a value that is not a list of seconds logs its warning then).</summary>
    public bool Due(ulong now, ulong startTick)
    {
        if (!_read && Take(Divuvo.Features.DivuvoLaunchOptions.Read(Option, out _)) is { } rejected)
        {
            Divuvo.Engine.Logging.Log.Warning(rejected);
        }
        return TakeDue(now, startTick);
    }

    /// <summary>A new session starts the schedule again from its first time.</summary>
    public void Restart() => _next = 0;

    /// <summary>Seconds in ascending order, or null when a part is not a number of at least 0.</summary>
    public static float[]? Parse(string option)
    {
        string[] parts = option.Split(',');
        var seconds = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s >= 0f))
            {
                return null;
            }
            seconds[i] = s;
        }
        Array.Sort(seconds);
        return seconds;
    }
}
