using Brisa.Engine.Components;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;
using Brisa.Lua.Binding;

namespace Brisa.Host.UI;

/// <summary>
/// Calls the scripts' pointer callbacks at once with the node and the event. A handled click locks the node for
/// <see cref="DoubleClickWaitTime"/> seconds of real time, so a double tap does not submit twice.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class UIEvents : Behaviour, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Seconds a handled click keeps the node from taking pointer events.</summary>
    public const float DoubleClickWaitTime = 1f;

    public Action<SceneNode, PointerEventData>? onPointerDown;
    public Action<SceneNode, PointerEventData>? onPointerClick;
    public Action<SceneNode, PointerEventData>? onPointerEnter;
    public Action<SceneNode, PointerEventData>? onPointerExit;
    public Action<SceneNode, PointerEventData>? onPointerUp;

    bool isInteractable = true;
    bool lockedByClick;
    float _time;

    /// <summary>
    /// Whether pointer events reach the callbacks. A script's own setting stands: the end of a click lock
    /// gives back only what the lock took.
    /// </summary>
    public bool interactable
    {
        get => isInteractable;
        set
        {
            isInteractable = value;
            lockedByClick = false;
        }
    }

    /// <summary>Seconds left of the click lock.</summary>
    public float RemainingLock => _time;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isInteractable || onPointerClick is null) return;
        isInteractable = false;
        lockedByClick = true;
        _time = DoubleClickWaitTime;
        onPointerClick(Node, eventData);
    }

    public void OnPointerEnter(PointerEventData eventData) => Forward(onPointerEnter, eventData);
    public void OnPointerExit(PointerEventData eventData) => Forward(onPointerExit, eventData);
    public void OnPointerDown(PointerEventData eventData) => Forward(onPointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Forward(onPointerUp, eventData);

    void Forward(Action<SceneNode, PointerEventData>? callback, PointerEventData eventData)
    {
        if (isInteractable) callback?.Invoke(Node, eventData);
    }

    // Real time, so a paused game (time scale 0) does not leave its buttons dead.
    protected override void Update()
    {
        if (_time <= 0) return;
        _time -= Engine.Time.UnscaledDeltaTime;
        if (_time <= 0) EndLock();
    }

    protected override void OnEnable()
    {
        _time = 0;
        EndLock();
    }

    void EndLock()
    {
        if (lockedByClick) isInteractable = true;
        lockedByClick = false;
    }
}
