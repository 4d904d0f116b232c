using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane.Lights;

/// <summary>
/// Whether the engine side still feeds the plane's lights, read from its telegraph controller: once the controller has
/// been seen powered, losing that power is an electrics fault. A controller that was never powered (a plane whose
/// circuit the session does not wire) cuts nothing, nor does a session without controls.
/// </summary>
public sealed class PlaneLightsTelegraphFeed
{
    /// <summary>The telegraph's controller subtype among the electrical controls.</summary>
    public const uint TelegraphSubtype = 1;

    private int _index = -1;

    /// <summary>The controller's index among the session's controls; -1 unknown.</summary>
    public int Index => _index;

    /// <summary>The controller has been seen powered since the last reset.</summary>
    public bool Fed { get; private set; }

    /// <summary>A new session: nothing known of its controls.</summary>
    public void Reset()
    {
        _index = -1;
        Fed = false;
    }

    public bool Feeds(ReadOnlySpan<ElectricalControlDescriptor> descriptors, ReadOnlySpan<ElectricalControlState> states, uint shipId)
    {
        if (descriptors.IsEmpty || states.IsEmpty || descriptors.Length != states.Length)
        {
            return true;
        }

        if ((uint)_index >= (uint)descriptors.Length || !IsTelegraph(descriptors[_index]))
        {
            _index = -1;
            for (int i = 0; i < descriptors.Length; i++)
            {
                if (descriptors[i].ShipId == shipId && IsTelegraph(descriptors[i]))
                {
                    _index = i;
                    break;
                }
            }

            if (_index < 0)
            {
                return true;
            }
        }

        if (states[_index].Powered != 0)
        {
            Fed = true;
            return true;
        }

        return !Fed;
    }

    private static bool IsTelegraph(in ElectricalControlDescriptor d) => d.Kind == ElectricalControlKind.Controller && d.Subtype == TelegraphSubtype;
}
