using Divuvo.Engine.Scene;

namespace Divuvo.Engine.UI.Events;

/// <summary>
/// Routes input to the UI: each frame it brings the canvases up to date and runs the active
/// input module on the same object. Keeps the selected object. The scene's current event
/// system is the first enabled one.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private GameObject? _selected;
    private bool _selecting;
    private BaseEventData? _baseData;

    /// <summary>The current event system of the active scene, or null.</summary>
    public static EventSystem? Current => UiContext.Current.EventSystem;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    public GameObject? CurrentSelectedGameObject => _selected is { IsDestroyed: false } ? _selected : null;

    /// <summary>The enabled input module on this object, if any.</summary>
    public BaseInputModule? CurrentInputModule
    {
        get
        {
            var go = GameObject;
            for (var i = 0; i < go.ComponentCount; i++)
            {
                if (go.ComponentAt(i) is BaseInputModule { IsActiveAndEnabled: true } module)
                {
                    return module;
                }
            }
            return null;
        }
    }

    internal BaseEventData BaseData => _baseData ??= new BaseEventData(this);

    /// <summary>Selects <paramref name="selected"/> (null: nothing), with deselect and select events.</summary>
    public void SetSelectedGameObject(GameObject? selected)
    {
        if (_selecting)
        {
            return;
        }
        if (ReferenceEquals(selected, CurrentSelectedGameObject))
        {
            return;
        }
        _selecting = true;
        try
        {
            var data = BaseData;
            data.Reset();
            ExecuteEvents.Execute(CurrentSelectedGameObject, data, ExecuteEvents.Deselect);
            _selected = selected;
            data.Reset();
            ExecuteEvents.Execute(selected, data, ExecuteEvents.Select);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Whether the pointer with this id (−1: the mouse) is over a UI graphic.</summary>
    public bool IsPointerOverGameObject(int pointerId) => CurrentInputModule?.IsPointerOverGameObject(pointerId) ?? false;

    /// <summary>Whether any pointer is over a UI graphic.</summary>
    public bool IsAnyPointerOverGameObject() => CurrentInputModule?.IsAnyPointerOverGameObject() ?? false;

    protected override void OnEnable() => UiContext.For(GameObject.Scene).AddEventSystem(this);

    protected override void OnDisable() => UiContext.For(GameObject.Scene).RemoveEventSystem(this);

    protected override void Update()
    {
        if (!ReferenceEquals(UiContext.For(GameObject.Scene).EventSystem, this))
        {
            return;
        }
        var context = UiContext.For(GameObject.Scene);
        context.SyncWithApp();
        context.UpdateCanvases();
        CurrentInputModule?.Process();
    }
}
