namespace Assets.Scripts.Game.MoveModule;

/// <summary>The probe body's wall contact as sent in each movement notify.</summary>
public enum PLAY_WALL_STAT
{
    NONE = 0,
    IN_WALL = 1,
    EXIT_WALL = 2,
}
