/*
 * Keys the handler lists of EventManager, which rejects undefined numbers and matches names
 * case-sensitively.
 */
using Brisa.Lua.Binding;

namespace Assets.Scripts.Game.CommonModule;

/// <summary>The room's game events; scripts name them by number or by name.</summary>
[LuaBinding]
public enum EventKey : byte
{
    /// <summary>
    /// Numbering is implicit from 0, so inserting or reordering members shifts the numbers scripts
    /// pass.
    /// </summary>
    None,
    ServerMove,
    ClientMove,
    Send,
    Recv,
    OnSceneCreate,
    OnRoomInit,
    OnGameStart,
    OnGameOver,
    OnClientPlayerDead,
    DoTask,
    OnTaskEnded,
    UpdateTaskList,
    UpdateTask,
    UpdateTotalTaskProgress,
    UpdateTaskEntityList,
    AddPlayer,
    DeletePlayer,
    OnPublishUrgentTask,
    OnFinishUrgentTask,
    OnMeeting,
    OnVote,
    OnVoteResult,
    EndUseObject,
    OpenActorMap,
    OpenWolfMap,
    /// <summary>
    /// Number 26; appending after it leaves the existing numbers unchanged.
    /// </summary>
    OpenTaskMap,
}
