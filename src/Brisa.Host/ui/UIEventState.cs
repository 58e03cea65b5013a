namespace Brisa.Host.UI;

/// <summary>The class-wide state of the UI event sources, owned by the launch's <c>HostState</c>.</summary>
public sealed class UIEventState
{
    /// <summary>The seven groups of <c>DULuaUIEvents</c>, in the order they are flushed.</summary>
    internal readonly PendingRecords PointerClick = new("DULuaUIEvents click"),
        PointerEnter = new("DULuaUIEvents enter"),
        PointerExit = new("DULuaUIEvents exit"),
        PointerDown = new("DULuaUIEvents down"),
        PointerUp = new("DULuaUIEvents up"),
        EndEdit = new("DULuaUIEvents end edit"),
        ValueChanged = new("DULuaUIEvents value changed");

    internal readonly PendingRecords Drags = new("DULuaUIDragEvents");
    internal readonly PendingRecords DragDrops = new("DULuaDragDropInput");
    internal readonly PendingRecords SliderEvents = new("UISliderControl");

    /// <summary>The <c>EventSystemController</c> that stays; it survives a relaunch with its node.</summary>
    internal EventSystemController? KeptEventSystem;

    internal readonly PendingRecords[] UIGroups;

    /// <summary>The frame counter the grid size fitters share (<c>GridLayoutItemSizeFitter._tmpProgress</c>).</summary>
    internal int FitterProgress;

    /// <summary>The list views' scroll-edge tolerance (<c>DULuaListView.Float_Equals_Value</c>).</summary>
    internal float ListEdgeTolerance = 0.001f;

    public UIEventState() => UIGroups = [PointerClick, PointerEnter, PointerExit, PointerDown, PointerUp, EndEdit, ValueChanged];

    /// <summary>Forgets every queued record: a new game environment must not read the old one's events.</summary>
    internal void ClearPending()
    {
        foreach (var g in UIGroups) g.Clear();
        Drags.Clear();
        DragDrops.Clear();
        SliderEvents.Clear();
    }
}
