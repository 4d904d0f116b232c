using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;

namespace Divuvo.Engine.UI.Events;

/// <summary>
/// Sends an event to the handlers on an object, or to the nearest object up the hierarchy that
/// has one (so a press on a button's label reaches the button). Handlers are the active and
/// enabled behaviours implementing the event's interface. A handler that throws is logged and
/// the others still run.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>The nearest object, <paramref name="start"/> included, with a live <typeparamref name="T"/> handler.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start)
        where T : class, IEventSystemHandler
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }
        return null;
    }

    public static bool CanHandle<T>(GameObject go)
        where T : class, IEventSystemHandler
    {
        for (var i = 0; i < go.ComponentCount; i++)
        {
            if (go.ComponentAt(i) is T && go.ComponentAt(i) is Behaviour { IsActiveAndEnabled: true })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Calls <paramref name="send"/> on every live handler on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T, TData>(GameObject? target, TData data, Action<T, TData> send)
        where T : class, IEventSystemHandler
        where TData : BaseEventData
    {
        if (target is null || target.IsDestroyed)
        {
            return false;
        }
        var any = false;
        for (var i = 0; i < target.ComponentCount; i++)
        {
            if (target.ComponentAt(i) is T handler && target.ComponentAt(i) is Behaviour { IsActiveAndEnabled: true })
            {
                any = true;
                try
                {
                    send(handler, data);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"DIVUVO_UI event={typeof(T).Name} object={target.Name}");
                }
            }
        }
        return any;
    }

    /// <summary>Sends to the nearest handler at or above <paramref name="start"/>; returns the object that took it.</summary>
    public static GameObject? ExecuteHierarchy<T, TData>(GameObject? start, TData data, Action<T, TData> send)
        where T : class, IEventSystemHandler
        where TData : BaseEventData
    {
        var target = GetEventHandler<T>(start);
        Execute(target, data, send);
        return target;
    }

    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnter = static (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExit = static (h, d) => h.OnPointerExit(d);
    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = static (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = static (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = static (h, d) => h.OnPointerClick(d);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);
    public static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, d) => h.OnScroll(d);
    public static readonly Action<ICancelHandler, BaseEventData> Cancel = static (h, d) => h.OnCancel(d);
    public static readonly Action<ISubmitHandler, BaseEventData> Submit = static (h, d) => h.OnSubmit(d);
    public static readonly Action<ISelectHandler, BaseEventData> Select = static (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> Deselect = static (h, d) => h.OnDeselect(d);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> UpdateSelected = static (h, d) => h.OnUpdateSelected(d);
}
