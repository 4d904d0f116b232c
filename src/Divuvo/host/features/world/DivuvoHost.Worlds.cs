using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Meta;
using Divuvo.Native;
using Divuvo.Tools;
using Divuvo.World;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of worlds, the environment, god mode and world events. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    internal readonly float[] _noticeHullX = new float[512];
    internal readonly float[] _noticeHullY = new float[512];
    internal readonly List<DivuvoWorldSetting> _worldSettings = new(24);
    internal float _worldScale = 1f;
    // Session x (plus the world origin) the ship was launched at, the zero of the world's own pictures and drain.
    internal double _worldLaunchX;
    internal readonly Dictionary<string, float> _worldHintDueAt = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, float> _worldHintShownAt = new(StringComparer.Ordinal);
    internal readonly List<string> _worldHintShownThisLaunch = new();
    internal readonly List<UiRect> _worldMeteorHudBlocks = new(12);
    internal readonly List<RectTransform> _worldMeteorHudControls = new(16);
    internal readonly List<Graphic> _worldMeteorGraphics = new(32);
    internal readonly List<DivuvoWorldSetting> _worldBaseSettings = new();
    internal int _eventNoticeViewSearchFrame = -1000;
    internal int _worldButtonSearchFrame = -1000;
    internal int _worldHintSearchFrame = -1000;
    internal int _worldSelectSearchFrame = -1000;
    internal int _deferredReferenceWorldEventFrame = -1;
    internal int _roundLeft = -1;
    internal int _worldSettingsCursor = -1;
    internal int _worldSoundEmbersFallen = -1;
    internal int _worldSoundBowCracks = -1;
    internal int _worldSoundSeaStrikes = -1;
    internal double _roundAt = double.NaN;
    internal float _worldIcebergNear = float.NaN;
    internal float _worldIcebergFar = float.NaN;
    internal float _worldWreckLowest = float.NaN;
    internal double _worldHintLastStart = double.NegativeInfinity;
    internal double _worldSoundSteamSeen = double.NegativeInfinity;
}
