using System.Runtime.InteropServices;

namespace Divuvo.Native;

/// <summary>Records and enumerations that cross the qzx_ interface. This file is compiled into
/// both the game and PelwickNative, so both sides share one layout.</summary>
public static partial class NativeApi
{
    public enum Result : int
    {
        Ok = 0,
    }
}
