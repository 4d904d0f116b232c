/*
 * Holds only fields with their starting values, the state that lets warm-up work spread over many
 * frames resume where the last frame stopped.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Tools;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of tool kits, tool warm-up and window warm-up. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    internal readonly Dictionary<string, ToolKit> _toolKits = new(6, StringComparer.Ordinal);
    /// <summary>
    /// The head kit is the one stepped; it leaves the queue when its steps run out, when a step
    /// throws, or when its tool is no longer wanted.
    /// </summary>
    internal readonly List<ToolKit> _toolWarmupQueue = new(6);
    internal float _toolWarmupTypicalMs = 16.7f;
    internal float _toolWarmupTypicalHostMs = 8f;
    internal bool _windowWarmTurn = true;
    /// <summary>
    /// Counts put-off steps by the reason the frame was not calm; a new reason starts from 0.
    /// </summary>
    internal readonly Dictionary<string, int> _toolWarmupWaits = new(StringComparer.Ordinal);
    internal readonly List<Material> _toolShaderWarmMaterials = new(4);
    internal readonly Dictionary<string, DivuvoToolPixels.Job> _toolTextureRefresh = new(3, StringComparer.Ordinal);
    /// <summary>
    /// Retired jobs stay listed so that shutdown can wait for their workers before letting go.
    /// </summary>
    internal readonly List<DivuvoToolPixels.Job> _toolRetiredJobs = new(2);
    internal readonly List<(string Name, Shader Shader)> _toolShaderWarmQueue = new(5);
    internal readonly List<ResourceRequest<object>> _windowWarmLoads = new(24);
    internal readonly List<object> _windowWarmHeld = new(24);
    internal readonly Dictionary<string, int> _windowWarmWaits = new(12, StringComparer.Ordinal);
    internal int _toolWarmupMode = -1;
    internal float _toolWarmupLiftSeenAt = -1f;
    internal float _toolWarmupMenuChangedAt = -1f;
    internal int _toolWarmupCadenceFrame = -1;
    internal int _toolKitBuiltFrame = -1;
    internal int _toolResumeFrames = -1;
    internal float _windowWarmWaitLineAt = -1f;
    internal float _windowWarmBegunAt = -1f;
    /// <summary>
    /// Far below frame 0, so a two-frame gap test passes at once: 0 - (-1000) = 1000, while -1
    /// would give 1.
    /// </summary>
    internal int _toolWarmupStepFrame = -1000;
    internal int _windowWarmFrame = -1000;
    internal string _toolShaderWarmList = string.Empty;
}
