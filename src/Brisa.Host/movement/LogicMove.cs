using System.Collections;
using System.Text.Json.Nodes;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Physics;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Engine.Tasks;
using Brisa.Host.Launch;
using Brisa.Host.Movement;
using Brisa.Host.Net.Room;
using Brisa.Lua.Binding;

namespace Assets.Scripts.Game.MoveModule;

/// <summary>
/// The local player's invisible probe: a body with the visible body's circle that tries, one physics step ahead, how
/// far the wanted direction really goes against the walls, then decides what to send to the room server and when.
/// Every notify is applied locally at once and remembered in a ring for the reconciliation of server pushes.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class LogicMove : Behaviour
{
    static MoveTuning Tuning => HostState.Current.MoveTuning;

    /// <summary>Minimum spacing of unforced direction syncs in seconds; also the correction horizon.</summary>
    public static float SYNC_TIME
    {
        get => Tuning.SYNC_TIME;
        set => Tuning.SYNC_TIME = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "SYNC_TIME must be a positive number of seconds");
    }
    /// <summary>Magnitude of the x component of a stop marker.</summary>
    public static int STOP_DIR_DIS
    {
        get => Tuning.STOP_DIR_DIS;
        set => Tuning.STOP_DIR_DIS = value > 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "STOP_DIR_DIS must be above 1");
    }
    /// <summary>Lower bound in degrees of a deflection the walls are not allowed to cause.</summary>
    public static float illegalDAngle { get => Tuning.illegalDAngle; set => Tuning.illegalDAngle = value; }
    /// <summary>Upper bound in degrees; beyond it the probe counts as bounced back.</summary>
    public static float maxIllegalDAngle { get => Tuning.maxIllegalDAngle; set => Tuning.maxIllegalDAngle = value; }
    /// <summary>Rotation in degrees used when no wall is found by rays.</summary>
    public static float illegalCorrectAngle { get => Tuning.illegalCorrectAngle; set => Tuning.illegalCorrectAngle = value; }
    public static bool inWallStateCorrectDir { get => Tuning.inWallStateCorrectDir; set => Tuning.inWallStateCorrectDir = value; }
    public static bool correctDirByRaycast { get => Tuning.correctDirByRaycast; set => Tuning.correctDirByRaycast = value; }
    /// <summary>Below this share of the wanted speed the direction is locked; corrected velocities have length this − 0.1.</summary>
    public static float minPercentCorrectV { get => Tuning.minPercentCorrectV; set => Tuning.minPercentCorrectV = value; }
    /// <summary>Size of the ring of sent movements, for components created from now on.</summary>
    public static int MOVE_DATA_NUM
    {
        get => Tuning.MOVE_DATA_NUM;
        set => Tuning.MOVE_DATA_NUM = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "MOVE_DATA_NUM must be at least 1");
    }
    /// <summary>Kept for the scripts; the movement does not read it.</summary>
    public static float START_TIME { get => Tuning.START_TIME; set => Tuning.START_TIME = value; }

    /// <summary>Length of the probe rays, in multiples of the speed.</summary>
    const float RayLengthBySpeed = 1.2f;

    public Rigidbody2D? _rigidbody;
    /// <summary>Index of the last sent movement; −1 before the first.</summary>
    public int moveIndex = -1;
    public int roomId;
    public bool IsMoving;
    public Vector2 _dir;
    public float _speed;
    public Vector2 _startPos;
    public PLAY_WALL_STAT inWallState = PLAY_WALL_STAT.NONE;
    /// <summary>A wall contact changed while moving: the next step syncs again.</summary>
    public bool isShouldSend;
    public float syncAngle = 10f;
    public Vector2 _lastSendDir;
    public float _lastSyncTime;
    public Vector2 _lastSyncVelocity = new(1, 1);
    public MoveController? _moveController;
    /// <summary>Direction kept while a wall correction is in progress; zero for none.</summary>
    public Vector2 lockDir;
    public RaycastHit2D[] results = new RaycastHit2D[1];
    public int layerMask;
    public MoveData[] moveDatas = [];
    /// <summary>The notify object, refilled for every notify; it is turned into text as it is sent.</summary>
    public JsonObject lastSendJsonData = [];

    EngineTask? _probe;

    protected override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody2D>();
        layerMask = LayerNames.GetMask("wall");
        moveDatas = new MoveData[MOVE_DATA_NUM];
    }

    float StepLength => (float)Engine.Time.FixedDeltaTime;
    float PhysicsClock => (float)Engine.Time.FixedTime;
    static Vector2 CurDir => PlayerInput.Instance?.curDir ?? Vector2.Zero;

    /// <summary>Links this probe and <paramref name="moveController"/> both ways.</summary>
    public void SetMoveController(MoveController moveController)
    {
        ArgumentNullException.ThrowIfNull(moveController);
        _moveController = moveController;
        moveController.SetLogicMove(this);
    }

    /// <summary>
    /// Starts a probe towards <paramref name="dir"/> (zero: a stop, sent at once). Unless <paramref name="forceSync"/>,
    /// refused (false, nothing changed) when the throttle does not allow a sync now.
    /// </summary>
    public bool StartMove(Vector2 dir, float speed, bool inWallStateCorrect, bool forceSync)
    {
        if (!float.IsFinite(dir.X) || !float.IsFinite(dir.Y) || !float.IsFinite(speed))
            throw new ArgumentException($"a movement needs a finite direction and speed, got {dir} at {speed}");
        if (!forceSync && !CheckCouldSync(dir)) return false;
        IsMoving = dir != Vector2.Zero;
        _dir = dir.Normalized;
        _speed = speed;
        _startPos = VisiblePosition();
        if (_rigidbody is not null) _rigidbody.Position = _startPos;
        if (_probe is not null) StopTask(_probe);
        _probe = null;
        if (forceSync || IsMoving) _probe = StartTask(ProbeAfterStep(inWallStateCorrect));
        else SendSyncMove(Vector2.Zero, Vector2.Zero);
        return true;
    }

    Vector2 VisiblePosition() => _moveController is not null ? _moveController.GetPosition() : (Vector2)Transform.Position;

    /// <summary>True when a sync with <paramref name="dir"/> may be sent now.</summary>
    public bool CheckCouldSync(Vector2 dir)
    {
        bool stopping = dir == Vector2.Zero && _lastSendDir != Vector2.Zero;
        if (lockDir == Vector2.Zero)
        {
            bool starting = _lastSendDir == Vector2.Zero && dir != Vector2.Zero;
            if (starting || stopping) return true;
            if (PhysicsClock - _lastSyncTime >= SYNC_TIME) return true;
            return Vector2.Angle(dir, _lastSendDir) >= syncAngle;
        }
        return stopping || Vector2.Angle(dir, lockDir) >= syncAngle;
    }

    protected override void FixedUpdate()
    {
        if (!IsMoving) return;
        if (isShouldSend)
        {
            isShouldSend = false;
            lockDir = Vector2.Zero;
            StartMove(CurDir, _speed, false, true);
        }
        if (_rigidbody is null) return;
        var from = VisiblePosition();
        _rigidbody.Position = from;
        _rigidbody.MovePosition(from + _dir * _speed * StepLength);
    }

    void OnCollisionEnter2D(Collision2D collision)
    {
        inWallState = PLAY_WALL_STAT.IN_WALL;
        if (IsMoving) isShouldSend = true;
    }

    void OnCollisionExit2D(Collision2D collision)
    {
        if (!IsMoving) return;
        inWallState = PLAY_WALL_STAT.EXIT_WALL;
        isShouldSend = true;
    }

    IEnumerator ProbeAfterStep(bool inWallStateCorrect)
    {
        yield return WaitForFixedStep.Instance;
        _probe = null;
        DecideProbe(inWallStateCorrect);
    }

    /// <summary>Turns what the walls allowed in the last step into the direction and velocity to sync.</summary>
    void DecideProbe(bool inWallStateCorrect)
    {
        var probed = _rigidbody?.Position ?? _startPos;
        var correctV = (probed - _startPos) / StepLength;
        if (!inWallStateCorrect) lockDir = Vector2.Zero;
        if (!inWallStateCorrectDir)
        {
            SendSyncMove(_dir, correctV);
            return;
        }
        float d = correctV.Magnitude;
        Vector2 direction;
        if (d > 0)
        {
            if (CurDir == Vector2.Zero)
            {
                SendSyncMove(Vector2.Zero, Vector2.Zero);
                return;
            }
            var reference = inWallStateCorrect ? lockDir : _dir;
            float signed = Vector2.SignedAngle(correctV, reference);
            float a = MathF.Abs(signed);
            if (a > maxIllegalDAngle)
            {
                var back = _dir * d;
                SendSyncMove(TakeLockedDirection(), back);
                return;
            }
            if (a >= illegalDAngle) correctV = DeflectionCorrection(signed);
            if (!inWallStateCorrect && lockDir == Vector2.Zero && d < _speed * minPercentCorrectV)
            {
                lockDir = _dir;
                if (StartMove(correctV.Normalized, _speed, true, false)) return;
                direction = _dir;
            }
            else direction = TakeLockedDirection();
        }
        else if (inWallStateCorrect) direction = TakeLockedDirection();
        else if (_lastSyncVelocity != Vector2.Zero && CurDir != Vector2.Zero)
        {
            lockDir = _dir;
            StartMove(_lastSyncVelocity, _speed, true, false);
            return;
        }
        else direction = CurDir;
        SendSyncMove(direction, correctV);
    }

    /// <summary>The locked direction when there is one (it becomes the wanted one), else the wanted direction.</summary>
    Vector2 TakeLockedDirection()
    {
        if (lockDir != Vector2.Zero) _dir = lockDir;
        return _dir;
    }

    /// <summary>
    /// A velocity along the wall that turned the probe aside: the wall's line found by three rays, or the wanted
    /// direction turned by <see cref="illegalCorrectAngle"/> away from the wall when the rays find no line.
    /// </summary>
    Vector2 DeflectionCorrection(float signedAngle)
    {
        float length = minPercentCorrectV - 0.1f;
        if (correctDirByRaycast && WallLine() is { } line) return line * length;
        return _dir.Rotated(signedAngle > 0 ? -illegalCorrectAngle : illegalCorrectAngle) * length;
    }

    /// <summary>The unit direction of the wall ahead from two rays beside the centre one; null without a usable line.</summary>
    Vector2? WallLine()
    {
        float distance = _speed * RayLengthBySpeed;
        if (Cast(_dir, distance) is not { } p0) return null;
        var d1 = Cast(_dir.Rotated(-1f), distance) is { } p1 ? p1 - p0 : Vector2.Zero;
        var d2 = Cast(_dir.Rotated(1f), distance) is { } p2 ? p2 - p0 : Vector2.Zero;
        var longer = d1.SqrMagnitude >= d2.SqrMagnitude ? d1 : d2;
        // Both side rays missed or met the centre point: no line to follow.
        return longer == Vector2.Zero ? null : longer.Normalized;
    }

    Vector2? Cast(Vector2 direction, float distance)
    {
        int hits = Engine.Physics2D().RaycastAll(_startPos, direction, distance, new ContactFilter2D(layerMask, false), results);
        return hits > 0 ? results[0].Point : null;
    }

    /// <summary>Sends (<paramref name="dir"/>, <paramref name="correctV"/>) to the server and applies it locally at once.</summary>
    public void SendSyncMove(Vector2 dir, Vector2 correctV)
    {
        _lastSendDir = dir;
        _lastSyncTime = PhysicsClock;
        _lastSyncVelocity = correctV;
        ReqMoveMsg(dir, correctV, inWallState);
        if (inWallState == PLAY_WALL_STAT.EXIT_WALL) inWallState = PLAY_WALL_STAT.NONE;
        lockDir = Vector2.Zero;
        _moveController?.StartMove(dir, correctV);
    }

    /// <summary>
    /// Sends one movement notify from the visible body's position (a zero <paramref name="dir"/> becomes the stop
    /// marker) and remembers it in the ring. Coordinates travel as int32 of value × <see cref="TempValue.FLOAT_CHANGE"/>;
    /// a value outside that range is refused with an error and nothing is sent.
    /// </summary>
    public void ReqMoveMsg(Vector2 dir, Vector2 velocity, PLAY_WALL_STAT inWallState)
    {
        var position = VisiblePosition();
        if (dir == Vector2.Zero) dir = new Vector2(-FacingSign() * STOP_DIR_DIS, 0);
        if (!TryFixed(dir, out int dx, out int dy) || !TryFixed(position, out int cx, out int cy) || !TryFixed(velocity, out int vx, out int vy))
        {
            Log.Error($"movement notify not sent: direction {dir}, position {position} or velocity {velocity} leaves the fixed-point range");
            return;
        }
        var json = lastSendJsonData;
        json["roomId"] = roomId;
        json["dx"] = dx;
        json["dy"] = dy;
        json["cx"] = cx;
        json["cy"] = cy;
        json["speedX"] = vx;
        json["speedY"] = vy;
        json["inWallState"] = (int)inWallState;
        json["index"] = ++moveIndex;
        NetworkManager.GetInstance().NotifyMessage(Protocol.C2S_MOVE, json);
        moveDatas[Slot(moveIndex)] = new MoveData
        {
            moveIndex = moveIndex,
            x = position.X,
            y = position.Y,
            speedX = velocity.X,
            speedY = velocity.Y,
            time = _lastSyncTime,
        };
    }

    float FacingSign()
    {
        float scaleX = _moveController?.skin?.Transform.LocalScale.X ?? 1f;
        return scaleX < 0 ? -1f : 1f;
    }

    static bool TryFixed(Vector2 v, out int x, out int y)
    {
        bool ok = TryFixed(v.X, out x);
        return TryFixed(v.Y, out y) && ok;
    }

    static bool TryFixed(float value, out int result)
    {
        double scaled = Math.Truncate((double)value * TempValue.FLOAT_CHANGE);
        bool ok = scaled >= int.MinValue && scaled <= int.MaxValue;
        result = ok ? (int)scaled : 0;
        return ok;
    }

    int Slot(int index) => (int)((uint)index % (uint)moveDatas.Length);

    /// <summary>
    /// The remembered movements <paramref name="index"/> … <paramref name="maxIndex"/> in order, limited to those the
    /// ring still holds: the last <see cref="MOVE_DATA_NUM"/> sent, up to the last sent; an overwritten slot ends the list.
    /// </summary>
    public List<MoveData> GetMoveDatas(int index, int maxIndex)
    {
        var list = new List<MoveData>();
        int last = Math.Min(maxIndex, moveIndex);
        int first = Math.Max(Math.Max(index, 0), moveIndex - moveDatas.Length + 1);
        for (int i = first; i <= last; i++)
        {
            var data = moveDatas[Slot(i)];
            if (data.moveIndex != i) break;
            list.Add(data);
        }
        return list;
    }
}
