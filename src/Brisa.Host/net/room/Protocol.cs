namespace Brisa.Host.Net.Room;

/// <summary>Routes of the room session (client to server: C2S, server to client: S2C).</summary>
public static class Protocol
{
    public const string START_GAME_C2S = "game.gameHandler.startGame";
    public const string JOIN_ROOM_C2S = "game.gameHandler.joinRoom";
    public const string TEST_C2S = "game.gameHandler.testHandler";
    public const string ROOM_CREATE_S2C = "onRoomCreate";
    public const string START_GAME_S2C = "onGameStart";
    public const string JOIN_ROOM_S2C = "onRoom";
    public const string TEST_S2C = "onTest";
    public const string S2C_PLAYER_IN = "onRoom";
    public const string S2C_PLAYER_UPDATE = "onUpdateRoom";
    public const string S2C_PLAYER_OUT = "onLeaveRoom";
    public const string C2S_GAME_STATE = "game.gameHandler.startGame";
    public const string S2C_GAME_STATE = "onGameStart";
    public const string S2C_GAME_OVER = "onGameOver";
    public const string S2C_PLAYER_ATTR = "onPlayerAttr";
    public const string C2S_GAME_EVENT = "game.gameHandler.useSkill";
    public const string S2C_GAME_EVENT = "onSkill";
    public const string C2S_MOVE = "game.gameHandler.moveTo";
    public const string S2C_MOVE = "onMove";
    public const string C2S_USE_SKILL = "game.gameHandler.useSkill";
    public const string S2C_USE_SKILL = "onSkill";
    public const string S2C_ENTITY_SHOW_STATE = "onView";
    public const string C2S_GET_TASK_LIST = "game.gameHandler.getTaskList";
    public const string S2C_ON_TASK_LIST = "onTask";
    public const string C2S_FINISH_TASK = "game.gameHandler.finishTask";
    public const string S2C_ON_UPDATE_TASK = "onUpdateTask";
    public const string C2S_TOUCH_TEAM_TASK = "game.gameHandler.touchTeamTask";
    public const string S2C_ON_GAME_PROGRESS = "onGameProgress";
    public const string C2S_TRIGGER_OBJECT = "game.gameHandler.clickArticle";
    public const string S2C_TRIGGER_OBJECT = "onClickArticle";
    public const string S2C_OBJECT_STATE_CHANGE = "onSceneObjState";
}
