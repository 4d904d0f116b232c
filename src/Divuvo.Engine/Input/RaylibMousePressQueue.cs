using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Divuvo.Engine.Logging;
using Raylib_cs;

namespace Divuvo.Engine.Input;

/// <summary>
/// Remembers every mouse button that went down since the last poll. Raylib keeps only where a button is when events
/// are polled, so a click whose press and release arrive between two frames (a quick tap of a touchpad, a scripted
/// click) would never be seen. Raylib keeps a queue of key presses but none of buttons; this listens to the window
/// library's own button callback instead, ahead of Raylib's, which it still calls.
/// </summary>
/// <remarks>
/// The window library is linked into Raylib's shared library without exported names, so its callback setter is
/// found through the library's symbol table: the setter's offset beside an exported Raylib function whose address
/// the loader gives. Where that cannot be found (another platform, a stripped library) nothing is installed and
/// buttons are read as before; <see cref="Installed"/> says which.
/// </remarks>
public static unsafe class RaylibMousePressQueue
{
    private const string AnchorExport = "InitWindow";
    private const string SetterSymbol = "glfwSetMouseButtonCallback";
    private const string ScrollSetterSymbol = "glfwSetScrollCallback";

    private static readonly bool[] s_pressed = new bool[InputSnapshot.MouseButtonCapacity];
    private static readonly System.Numerics.Vector2[] s_pressedAt = new System.Numerics.Vector2[InputSnapshot.MouseButtonCapacity];
    private static readonly bool[] s_released = new bool[InputSnapshot.MouseButtonCapacity];
    private static readonly System.Numerics.Vector2[] s_releasedAt = new System.Numerics.Vector2[InputSnapshot.MouseButtonCapacity];
    private static readonly bool[] s_repressed = new bool[InputSnapshot.MouseButtonCapacity];
    private static readonly bool[] s_upFirst = new bool[InputSnapshot.MouseButtonCapacity];
    private static readonly System.Numerics.Vector2[] s_upFirstAt = new System.Numerics.Vector2[InputSnapshot.MouseButtonCapacity];
    private static readonly System.Numerics.Vector2[] s_repressedAt = new System.Numerics.Vector2[InputSnapshot.MouseButtonCapacity];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_previous;
    private static nint s_window;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> s_previousScroll;
    private static System.Numerics.Vector2 s_wheel;

    /// <summary>The callback is in place: sub-frame clicks are kept.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Installs the callback once per window, after the window exists; later calls for it do nothing.</summary>
    public static void EnsureInstalled()
    {
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        nint window = (nint)Raylib.GetWindowHandle();
        if (window == s_window)
        {
            return;
        }

        // A new window (the previous one was closed): its callback is Raylib's own again.
        s_window = window;
        Installed = false;
        WheelInstalled = false;
        s_previous = null;
        s_previousScroll = null;
        s_wheel = default;
        Array.Clear(s_pressed);
        Array.Clear(s_released);
        Array.Clear(s_repressed);
        Array.Clear(s_upFirst);
        string reason;
        try
        {
            reason = TryInstall();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or DllNotFoundException
            or EntryPointNotFoundException or BadImageFormatException or InvalidOperationException)
        {
            reason = exception.GetType().Name;
        }

        Log.Info("DIVUVO_INPUT_MOUSE_PRESS_QUEUE installed=" + (Installed ? "1" : "0") + (Installed ? string.Empty : " reason=" + reason)
            + " wheel=" + (WheelInstalled ? "1" : "0"));
    }

    /// <summary>Forgets the window before it closes. The next window may be given the same handle, and its callback
    /// is Raylib's own again, so it must be installed anew rather than taken for the old one.</summary>
    public static void ForgetWindow()
    {
        s_window = 0;
        s_previous = null;
        s_previousScroll = null;
        s_wheel = default;
        Installed = false;
        WheelInstalled = false;
        Array.Clear(s_pressed);
        Array.Clear(s_released);
        Array.Clear(s_repressed);
        Array.Clear(s_upFirst);
    }

    /// <summary>Where the button first went down since the last <see cref="TakePressed"/> (window pixels, top-left
    /// origin), or null when it did not or the callback is not in place.</summary>
    public static System.Numerics.Vector2? PressedAt(int button) =>
        (uint)button < (uint)s_pressed.Length && s_pressed[button] ? s_pressedAt[button] : null;

    /// <summary>Where the button first came up again after the press <see cref="PressedAt"/> reports, within the same
    /// wait between two polls (a click quicker than a frame), or null.</summary>
    public static System.Numerics.Vector2? ReleasedAt(int button) =>
        (uint)button < (uint)s_released.Length && s_released[button] ? s_releasedAt[button] : null;

    /// <summary>Where the button went down again after the quick click <see cref="ReleasedAt"/> reports, within the
    /// same wait (a click and, before the next frame, the press of a drag or of a second click), or null.</summary>
    public static System.Numerics.Vector2? RepressedAt(int button) =>
        (uint)button < (uint)s_repressed.Length && s_repressed[button] ? s_repressedAt[button] : null;

    /// <summary>Where the button, down at the last poll, came up before any press of this wait (the end of a press
    /// the last frame saw, wherever the pointer went on to and whether or not a new press began), or null.</summary>
    public static System.Numerics.Vector2? ReleasedBeforePressAt(int button) =>
        (uint)button < (uint)s_upFirst.Length && s_upFirst[button] ? s_upFirstAt[button] : null;

    /// <summary>The wheel callback is in place: every notch since the last poll is added up.</summary>
    public static bool WheelInstalled { get; private set; }

    /// <summary>The wheel's movement since the previous call, every notch of it, and forgets it. Raylib keeps only
    /// the last scroll event of a poll, so notches that come faster than the frames (a busy machine, a quick flick)
    /// would be lost but one.</summary>
    public static System.Numerics.Vector2 TakeWheel()
    {
        System.Numerics.Vector2 wheel = s_wheel;
        s_wheel = default;
        return wheel;
    }

    /// <summary>Whether the button went down since the previous call, and forgets it.</summary>
    public static bool TakePressed(int button)
    {
        if ((uint)button >= (uint)s_pressed.Length)
        {
            return false;
        }

        bool pressed = s_pressed[button];
        s_pressed[button] = false;
        s_released[button] = false;
        s_repressed[button] = false;
        s_upFirst[button] = false;
        return pressed;
    }

    private static string TryInstall()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "platform";
        }

        nint window = s_window;
        if (window == 0 || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library)
            || !NativeLibrary.TryGetExport(library, AnchorExport, out nint anchor))
        {
            return "library";
        }

        string? path = MappedFileContaining(anchor);
        if (path is null)
        {
            return "map";
        }

        if (!ElfSymbols.TryFind(path, AnchorExport, SetterSymbol, out ulong anchorValue, out ulong setterValue))
        {
            return "symbols";
        }

        var setter = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>,
            delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(anchor - (nint)anchorValue + (nint)setterValue);
        s_previous = setter(window, &OnButton);
        Installed = true;
        if (ElfSymbols.TryFind(path, AnchorExport, ScrollSetterSymbol, out _, out ulong scrollValue))
        {
            var scrollSetter = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>,
                delegate* unmanaged[Cdecl]<nint, double, double, void>>)(anchor - (nint)anchorValue + (nint)scrollValue);
            s_previousScroll = scrollSetter(window, &OnScroll);
            WheelInstalled = true;
        }

        return string.Empty;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double x, double y)
    {
        s_wheel += new System.Numerics.Vector2((float)x, (float)y);
        if (s_previousScroll != null)
        {
            s_previousScroll(window, x, y);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // 1 is a press in the window library's terms.
        if (action == 1 && (uint)button < (uint)s_pressed.Length && !s_pressed[button])
        {
            s_pressed[button] = true;
            // Raylib's pointer is where the window's last motion event before this press put it: the press's place.
            s_pressedAt[button] = Raylib.GetMousePosition();
        }
        // A press after that click's release, in the same wait: the next press begins there, not where the click was.
        else if (action == 1 && (uint)button < (uint)s_pressed.Length && s_pressed[button] && s_released[button] && !s_repressed[button])
        {
            s_repressed[button] = true;
            s_repressedAt[button] = Raylib.GetMousePosition();
        }
        // 0 is a release: the first one after the press of this wait ends a click quicker than a frame there.
        else if (action == 0 && (uint)button < (uint)s_pressed.Length && s_pressed[button] && !s_released[button])
        {
            s_released[button] = true;
            s_releasedAt[button] = Raylib.GetMousePosition();
        }
        // A release before any press of this wait ends the press the last poll saw held.
        else if (action == 0 && (uint)button < (uint)s_pressed.Length && !s_pressed[button] && !s_upFirst[button])
        {
            s_upFirst[button] = true;
            s_upFirstAt[button] = Raylib.GetMousePosition();
        }

        if (s_previous != null)
        {
            s_previous(window, button, action, mods);
        }
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from the kernel's map list.</summary>
    private static string? MappedFileContaining(nint address)
    {
        ulong a = (ulong)address;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            int slash = line.IndexOf('/');
            if (dash < 0 || space < dash || slash < 0)
            {
                continue;
            }

            if (ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out ulong start)
                && ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out ulong end)
                && a >= start && a < end)
            {
                return line[slash..].Trim();
            }
        }

        return null;
    }

    /// <summary>Just enough of a 64-bit ELF reader to take two symbols' values from the full symbol table.</summary>
    private static class ElfSymbols
    {
        public static bool TryFind(string path, string first, string second, out ulong firstValue, out ulong secondValue)
        {
            firstValue = secondValue = 0;
            byte[] file = File.ReadAllBytes(path);
            ReadOnlySpan<byte> f = file;
            if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
            {
                return false;
            }

            ulong sectionOffset = U64(f, 0x28);
            int sectionSize = U16(f, 0x3A);
            int sectionCount = U16(f, 0x3C);
            for (int i = 0; i < sectionCount; i++)
            {
                int h = checked((int)sectionOffset + (i * sectionSize));
                if (U32(f, h + 4) != 2)
                {
                    continue;
                }

                int symbols = checked((int)U64(f, h + 0x18));
                int size = checked((int)U64(f, h + 0x20));
                int link = (int)U32(f, h + 0x28);
                int entry = Math.Max(24, checked((int)U64(f, h + 0x38)));
                int stringsHeader = checked((int)sectionOffset + (link * sectionSize));
                int strings = checked((int)U64(f, stringsHeader + 0x18));
                bool foundFirst = false, foundSecond = false;
                for (int s = symbols; s + 24 <= symbols + size && !(foundFirst && foundSecond); s += entry)
                {
                    int name = strings + (int)U32(f, s);
                    ulong value = U64(f, s + 8);
                    if (value == 0)
                    {
                        continue;
                    }

                    if (!foundFirst && NameIs(f, name, first))
                    {
                        firstValue = value;
                        foundFirst = true;
                    }
                    else if (!foundSecond && NameIs(f, name, second))
                    {
                        secondValue = value;
                        foundSecond = true;
                    }
                }

                return foundFirst && foundSecond;
            }

            return false;
        }

        private static bool NameIs(ReadOnlySpan<byte> f, int at, string name)
        {
            if (at < 0 || at + name.Length >= f.Length)
            {
                return false;
            }

            for (int i = 0; i < name.Length; i++)
            {
                if (f[at + i] != name[i])
                {
                    return false;
                }
            }

            return f[at + name.Length] == 0;
        }

        private static ushort U16(ReadOnlySpan<byte> f, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(f[at..]);

        private static uint U32(ReadOnlySpan<byte> f, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(f[at..]);

        private static ulong U64(ReadOnlySpan<byte> f, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(f[at..]);
    }
}
