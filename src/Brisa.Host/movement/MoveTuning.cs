namespace Brisa.Host.Movement;

/// <summary>The movement components' class-wide tuning values of one launch, at their defaults.</summary>
internal sealed class MoveTuning
{
    // Probe and notifies (LogicMove).
    public float SYNC_TIME = 0.2f;
    public int STOP_DIR_DIS = 120;
    public float illegalDAngle = 89f;
    public float maxIllegalDAngle = 178f;
    public float illegalCorrectAngle = 60f;
    public bool inWallStateCorrectDir = true;
    public bool correctDirByRaycast = true;
    public float minPercentCorrectV = 0.7f;
    public int MOVE_DATA_NUM = 20;
    public float START_TIME;

    // Corrections (MoveController).
    public float CORRECT_DISTANCE = 2f;
    public bool isTrustClient;
    public float cCorrectModulus = 1.2f;
    public float oCorrectModulus = 0.66f;
    public float MOVE_TO_STOP_POS_DIS = 0.05f;
    public float OTHER_MOVE_STUCK_COEFFICIENT;
    public bool dontHandleOtherPlayerMoveStuck;
}
