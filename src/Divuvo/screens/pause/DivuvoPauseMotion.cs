using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;

namespace Divuvo.Screens.Pause;

/// <summary>Eases the object it sits on in (a fade with a slight overshooting grow from 0.9) and out (a fade with a
/// slight shrink to 0.94), then switches the object off. Settled, it writes nothing.</summary>
public sealed class DivuvoPauseMotion : Behaviour
{
    public const float ShowSeconds = 0.24f;
    public const float HideSeconds = 0.18f;
    public const float LongestStepSeconds = 0.05f;

    private CanvasGroup? _group;
    private bool _wanted;
    private float _at;

    /// <summary>The rectangle that grows and shrinks; none: only the fade runs.</summary>
    public RectTransform? Panel { get; set; }

    /// <summary>Whether the object should be showing.</summary>
    public bool Wanted => _wanted;

    /// <summary>The motion's position, 0 hidden to 1 shown.</summary>
    public float At => _at;

    /// <summary>How many frames changed the group or the panel (a probe for settled frames).</summary>
    public int WriteCount { get; private set; }

    /// <summary>On: activates the object (from hidden when it was off) and eases it in. Off: eases it out over the
    /// next frames, then switches it off.</summary>
    public void Show(bool on)
    {
        if (on)
        {
            if (!GameObject.ActiveSelf)
            {
                _at = 0f;
                GameObject.SetActive(true);
            }

            _wanted = true;
            Apply();
            return;
        }

        if (GameObject.ActiveInHierarchy)
        {
            _wanted = false;
        }
    }

    /// <summary>One step of the motion by <paramref name="unscaledSeconds"/> (at most 0.05 s count).</summary>
    public void Step(float unscaledSeconds)
    {
        float target = _wanted ? 1f : 0f;
        if (Approximately(target, _at))
        {
            if (!_wanted)
            {
                GameObject.SetActive(false);
            }

            return;
        }

        float step = Math.Clamp(unscaledSeconds, 0f, LongestStepSeconds) / (_wanted ? ShowSeconds : HideSeconds);
        _at = MathF.Abs(target - _at) <= step ? target : _at + MathF.Sign(target - _at) * step;
        Apply();
        if (!_wanted && _at <= 0f)
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>The eased grow while wanted: from 0.9, overshooting to about 1.009, settling at 1.</summary>
    public static float ShowScale(float t)
    {
        float u = t - 1f;
        return 0.9f + 0.1f * (1f + u * u * (2.6f * u + 1.6f));
    }

    /// <summary>The linear shrink while not wanted: 0.94 at 0 to 1 at 1.</summary>
    public static float HideScale(float t) => 0.94f + 0.06f * t;

    /// <summary>The fade: smooth step of the position.</summary>
    public static float Fade(float t) => t * t * (3f - 2f * t);

    protected override void LateUpdate()
    {
        UiContext context = UiContext.For(GameObject.Scene);
        context.SyncWithApp();
        Step(context.UnscaledDeltaTime);
    }

    protected override void OnDisable()
    {
        _wanted = false;
        _at = 0f;
        if (Panel is not null)
        {
            Panel.LocalScale = Vector3.One;
        }

        if (_group is not null)
        {
            _group.Alpha = 1f;
            _group.BlocksRaycasts = true;
        }
    }

    private void Apply()
    {
        _group ??= GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        float t = Math.Clamp(_at, 0f, 1f);
        _group.Alpha = Fade(t);
        _group.BlocksRaycasts = _wanted;
        if (Panel is not null)
        {
            float s = _wanted ? ShowScale(t) : HideScale(t);
            Panel.LocalScale = new Vector3(s, s, 1f);
        }

        WriteCount++;
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);
}
