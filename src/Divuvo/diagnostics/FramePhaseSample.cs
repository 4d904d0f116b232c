using static Divuvo.Native.NativeApi;

namespace Divuvo.Diagnostics;

/// <summary>One sample of the frame's phase counters (milliseconds, counts), or the difference of two.</summary>
public struct FramePhaseSample
{
    public int Frame;
    public int Ticks;
    /// <summary>generation-0 collections: a count when sampled, a difference in a frame result</summary>
    public int Gc;
    /// <summary>the library's stepping time: on the main thread when it steps there, on the library's worker in
    /// the asynchronous mode (then the main thread did not spend it)</summary>
    public double Native;
    /// <summary>the main thread's time inside the library's stepping calls and batch polls</summary>
    public double NativeWait;
    public double Snapshot;
    public double Events;
    public double Ship;
    public double Fill;
    public double Upload;
    public double World;
    public double Vfx;
    public double Ocean;
    public double Controls;
    public double Late;
    /// <summary>the tick accumulator in milliseconds at the end sample</summary>
    public double Debt;
    public double MainWork;
    public FrameWorkInfo NativeCall;
}
