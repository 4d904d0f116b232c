using Divuvo.Engine.Audio;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;

namespace Divuvo.Tools.Host;

/// <summary>The warm-up state of one kit of a newer tool: its named steps and what they loaded.</summary>
internal sealed class DivuvoToolKit
{
    public DivuvoToolKit(string name, string[] steps)
    {
        Name = name;
        Steps = steps;
    }

    public string Name { get; }

    public string[] Steps { get; }

    /// <summary>Index of the next step.</summary>
    public int Next;
    public DivuvoToolPixels.Job? Pixels;
    public Texture? Texture;
    public readonly List<ResourceRequest<AudioClip>> Requests = new(24);
    public readonly List<object> Loaded = new(16);
    public bool LoadsIssued;
    public int LoadsIssuedFrame;
    public IDisposable? Vfx;
    public IDisposable? Audio;
    public int DrawnFrame = -1;
    public bool Faulted;

    public bool StepsLeft => Next < Steps.Length;

    /// <summary>The name of the next step, or null when none is left.</summary>
    public string? NextStep => StepsLeft ? Steps[Next] : null;
}
