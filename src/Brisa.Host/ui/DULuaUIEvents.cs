using Brisa.Engine.Components;
using Brisa.Engine.Input;
using Brisa.Engine.Logging;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;
using Brisa.Host.Bridge;
using Brisa.Host.Launch;
using Brisa.Host.UI;
using Brisa.Lua.Binding;

namespace DULua;

/// <summary>
/// Queues the pointer and input-field events of its node as (context value, batch id) records that the scripts
/// collect once a frame with <see cref="FlushData"/>; a <see cref="ContextData"/> of 0 records nothing.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class DULuaUIEvents : Behaviour, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Input-field event types of <see cref="RegisterUIEvent"/>.</summary>
    public const int EndEditType = 1, ValueChangedType = 2;

    /// <summary>The scripts' number for this node, reported with each event; 0 turns recording off.</summary>
    [Serialized] public int ContextData;

    /// <summary>Held for the scripts; the component does not read it.</summary>
    [Serialized] public int EventId;

    bool endEditHooked, valueChangedHooked;
    InputField? hookedField;

    static UIEventState state => HostState.Current.UI;
    static PendingRecords pointerClick => state.PointerClick;
    static PendingRecords pointerEnter => state.PointerEnter;
    static PendingRecords pointerExit => state.PointerExit;
    static PendingRecords pointerDown => state.PointerDown;
    static PendingRecords pointerUp => state.PointerUp;
    static PendingRecords endEdit => state.EndEdit;
    static PendingRecords valueChanged => state.ValueChanged;

    public void OnPointerClick(PointerEventData data) => Begin(pointerClick);
    public void OnPointerEnter(PointerEventData data) => Begin(pointerEnter);
    public void OnPointerExit(PointerEventData data) => Begin(pointerExit);
    public void OnPointerDown(PointerEventData data) => Begin(pointerDown);
    public void OnPointerUp(PointerEventData data) => Begin(pointerUp);

    /// <summary>
    /// Hooks the node's input field: type 1 records each end of edit, type 2 each change of its text. A type is
    /// hooked once however often it is asked for, so a screen that registers on every opening records each edit once.
    /// </summary>
    public void RegisterUIEvent(int type)
    {
        if (type != EndEditType && type != ValueChangedType) return;
        var field = GetComponent<InputField>();
        if (field is null)
        {
            Log.Warning("DULuaUIEvents.RegisterUIEvent(" + type + ") on '" + Node.Path + "': the node has no input field");
            return;
        }
        hookedField = field;
        if (type == EndEditType && !endEditHooked)
        {
            field.OnEndEdit.AddListener(OnEndEdit);
            endEditHooked = true;
        }
        else if (type == ValueChangedType && !valueChangedHooked)
        {
            field.OnValueChanged.AddListener(OnValueChanged);
            valueChangedHooked = true;
        }
    }

    /// <summary>Records an end of edit, confirmed (1) by the on-screen keyboard's done key, Return or keypad Enter, else 0.</summary>
    public void OnEndEdit(string value)
    {
        var input = Engine.Input;
        bool confirmed = hookedField is { TouchScreenKeyboardDone: true } || input.GetKey(Key.Return) || input.GetKey(Key.KeypadEnter);
        if (Begin(endEdit) is not { } w) return;
        w.Write(confirmed ? 1 : 0);
    }

    /// <summary>Records a change of the input field's text (the text itself is not recorded).</summary>
    public void OnValueChanged(string value) => Begin(valueChanged);

    /// <summary>Starts a record of the group with the context value and the node's batch id; null when nothing is recorded.</summary>
    SerializeWriter? Begin(PendingRecords group)
    {
        if (ContextData == 0) return null;
        int id = BatchCallDispatcher.GetOrAddBatchedId(Node);
        if (group.Begin(id) is not { } w) return null;
        w.Write(ContextData);
        w.Write(id);
        return w;
    }

    protected override void OnDestroy()
    {
        if (hookedField is null || hookedField.IsDestroyed) return;
        hookedField.OnEndEdit.RemoveListener(OnEndEdit);
        hookedField.OnValueChanged.RemoveListener(OnValueChanged);
    }

    /// <summary>
    /// Writes the pending events as one event record of seven groups (click, enter, exit, down, up, end of edit,
    /// value changed; each an int16 count and its records) and forgets them; nothing pending writes nothing.
    /// </summary>
    public static void FlushData(int callbackId, SerializeWriter serializer)
    {
        var groups = state.UIGroups;
        int total = 0;
        foreach (var g in groups)
        {
            g.DropStale();
            total += g.DataSize;
        }
        if (total == 0) return;
        EventRecord.WriteHeader(serializer, 2 * groups.Length + total, callbackId);
        foreach (var g in groups)
        {
            serializer.Write((short)g.Count);
            g.CopyTo(serializer);
            g.Clear();
        }
    }
}
