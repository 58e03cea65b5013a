using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Physics;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Host.Launch;
using Brisa.Host.Movement;
using Brisa.Lua.Binding;

namespace Assets.Scripts.Game.MoveModule;

/// <summary>
/// Moves a player's visible body, its drawn skin and its name label: applies the movements the probe (local
/// player) or the scripts (remote players) start, pulls the body towards the ghost each physics step, teleports
/// when the gap grows too large, and reconciles the local player with the server's pushes.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class MoveController : Behaviour
{
    static MoveTuning Tuning => HostState.Current.MoveTuning;

    /// <summary>A gap to the ghost larger than this is closed by teleporting.</summary>
    public static float CORRECT_DISTANCE { get => Tuning.CORRECT_DISTANCE; set => Tuning.CORRECT_DISTANCE = value; }
    /// <summary>When true the local player is never corrected.</summary>
    public static bool isTrustClient { get => Tuning.isTrustClient; set => Tuning.isTrustClient = value; }
    public static float cCorrectModulus { get => Tuning.cCorrectModulus; set => Tuning.cCorrectModulus = value; }
    public static float oCorrectModulus { get => Tuning.oCorrectModulus; set => Tuning.oCorrectModulus = value; }
    public static float MOVE_TO_STOP_POS_DIS { get => Tuning.MOVE_TO_STOP_POS_DIS; set => Tuning.MOVE_TO_STOP_POS_DIS = value; }
    /// <summary>Share of the ghost's speed below which a remote player counts as stuck (0: never).</summary>
    public static float OTHER_MOVE_STUCK_COEFFICIENT { get => Tuning.OTHER_MOVE_STUCK_COEFFICIENT; set => Tuning.OTHER_MOVE_STUCK_COEFFICIENT = value; }
    public static bool dontHandleOtherPlayerMoveStuck { get => Tuning.dontHandleOtherPlayerMoveStuck; set => Tuning.dontHandleOtherPlayerMoveStuck = value; }

    /// <summary>Index the per-step correction passes: it never teleports the local player.</summary>
    const int StepCorrection = -2;
    /// <summary>Angle in degrees between the way to a remote stop position and the velocity beyond which it was passed.</summary>
    const float PassedStopAngle = 15f;

    public Vector2 _curMoveVector;
    public SceneNode? skin;
    public Rigidbody2D? _rigidbody2D;
    public LogicMove? _logicMove;
    public ServerMove? _serverMove;
    public Vector2 _velocity;
    public Vector2 _dVelocity;
    public float _speed;
    public Action? onStartMove;
    public Action? onStopMove;
    public bool isInitSkinPos;
    public Vector2 skinPos;
    public SceneNode? nameTf;
    public Vector2 nameDPos;
    public int lastMoveIndex;
    /// <summary>Where a remote player stops; zero for none.</summary>
    public Vector2 otherPlayerStopPos;
    public Vector2 otherPlayerStopDir;
    public bool isForbidMoveReq;
    public Vector2 lastFixedTickPos;

    public bool IsMoving { get; private set; }
    /// <summary>The visible body touches something.</summary>
    public bool IsInWall { get; set; }
    /// <summary>True for the local player (set by <see cref="SetLogicMove"/>).</summary>
    public bool IsClient { get; set; }

    protected override void Awake() => _rigidbody2D = GetComponent<Rigidbody2D>();

    /// <summary>Makes this the local player's controller and gives the probe body the same circle.</summary>
    public void SetLogicMove(LogicMove logicMove)
    {
        ArgumentNullException.ThrowIfNull(logicMove);
        _logicMove = logicMove;
        logicMove._moveController = this;
        IsClient = true;
        if (GetComponent<CircleCollider2D>() is { } mine && logicMove.GetComponent<CircleCollider2D>() is { } probe)
        {
            probe.Radius = mine.Radius;
            probe.Offset = mine.Offset;
        }
    }

    public void SetServerMove(ServerMove serverMove) => _serverMove = serverMove ?? throw new ArgumentNullException(nameof(serverMove));

    public void SetSpeed(float speed) =>
        _speed = speed >= 0 && float.IsFinite(speed) ? speed : throw new ArgumentOutOfRangeException(nameof(speed), speed, "a speed must be a finite number of 0 or more");

    /// <summary>The local player's input: probes <paramref name="dir"/> unless input is forbidden.</summary>
    public void StartLocalMove(Vector2 dir)
    {
        if (isForbidMoveReq) return;
        _logicMove?.StartMove(dir, _speed, false, false);
    }

    /// <summary>Applies a movement; a zero direction or a stop marker stops.</summary>
    public void StartMove(Vector2 dir, Vector2 velocity)
    {
        if (!float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y))
            throw new ArgumentException($"a movement needs a finite velocity, got {velocity}", nameof(velocity));
        if (IsClient) StartMoveCorrectCientPos(velocity);
        if (dir == Vector2.Zero || IsStopMarker(dir))
        {
            StopMove();
            return;
        }
        IsMoving = true;
        _velocity = velocity;
        _curMoveVector = dir;
        if (IsClient) SetSkinPosition(GetPosition(), false);
        UpdateDir(dir);
        Call("onStartMove", onStartMove);
    }

    static bool IsStopMarker(Vector2 dir) => MathF.Abs(dir.X) > LogicMove.STOP_DIR_DIS - 1;

    /// <summary>Corrects the local player towards the ghost, then restarts the ghost where it is with <paramref name="velocity"/>.</summary>
    public void StartMoveCorrectCientPos(Vector2 velocity)
    {
        if (_serverMove is null) return;
        var ghost = _serverMove.GetPosition();
        CorrectClientPos(ghost, _logicMove?.moveIndex ?? 0, 0);
        _serverMove.StartMove(ghost, velocity);
    }

    public void StopMove()
    {
        Call("onStopMove", onStopMove);
        _velocity = Vector2.Zero;
        _dVelocity = Vector2.Zero;
        if (_rigidbody2D is not null) _rigidbody2D.Velocity = Vector2.Zero;
        IsMoving = false;
        if (IsClient) SetSkinPosition(GetPosition(), false);
    }

    /// <summary>Turns the skin towards <paramref name="dir"/>'s side; a negative skin x scale faces +x.</summary>
    public void UpdateDir(Vector2 dir)
    {
        if (dir.X == 0 || skin is null) return;
        var scale = skin.Transform.LocalScale;
        if (dir.X * scale.X >= 0) skin.Transform.LocalScale = new Vector3(-scale.X, scale.Y, scale.Z);
    }

    /// <summary>
    /// Sets the correction velocity towards <paramref name="serverPos"/>, or teleports there when the gap is larger than
    /// <see cref="CORRECT_DISTANCE"/> (never for the local player's per-step correction, index −2). <paramref name="dt"/>
    /// is not used by the correction.
    /// </summary>
    public void CorrectClientPos(Vector2 serverPos, int moveIndex, float dt)
    {
        if (IsClient && isTrustClient)
        {
            _dVelocity = Vector2.Zero;
            return;
        }
        var gap = serverPos - GetPosition();
        if (gap.SqrMagnitude <= 0.001f)
        {
            _dVelocity = Vector2.Zero;
            return;
        }
        if (moveIndex != StepCorrection || !IsClient)
        {
            if (gap.Magnitude > CORRECT_DISTANCE)
            {
                SetPosition(serverPos);
                return;
            }
            if (!IsClient)
            {
                _dVelocity = gap / LogicMove.SYNC_TIME * oCorrectModulus;
                return;
            }
        }
        _dVelocity = IsInWall ? Vector2.Zero : gap / LogicMove.SYNC_TIME * cCorrectModulus;
    }

    /// <summary>The velocity that takes a remote player to its stop position, zero once it is there.</summary>
    public Vector2 OtherPlayerMoveToStopPos(Vector2 serverPos)
    {
        var way = serverPos - GetPosition();
        return way.Magnitude > MOVE_TO_STOP_POS_DIS ? way.Normalized * _speed : Vector2.Zero;
    }

    /// <summary>Teleports a remote player to the ghost when it moved much slower than the ghost since the last step.</summary>
    public void HandleOtherPlayerMoveStuck()
    {
        if (IsClient || dontHandleOtherPlayerMoveStuck || _serverMove is null) return;
        var position = GetPosition();
        if (lastFixedTickPos != Vector2.Zero)
        {
            float measured = (position - lastFixedTickPos).Magnitude / (float)Engine.Time.FixedDeltaTime;
            if (measured < OTHER_MOVE_STUCK_COEFFICIENT * _serverMove._velocity.Magnitude)
            {
                SetPosition(_serverMove.GetPosition());
                lastFixedTickPos = Vector2.Zero;
                return;
            }
        }
        lastFixedTickPos = position;
    }

    /// <summary>
    /// A movement push from the server. The local player is reconciled: the server's position at the acknowledged
    /// notify is carried forward along the notifies sent since; without them in the ring, the server's position is taken.
    /// </summary>
    public void OnRecMove(Vector2 dir, Vector2 serverPos, Vector2 velocity, bool isCorrectByClient, int moveIndex, float dt)
    {
        if (!float.IsFinite(serverPos.X) || !float.IsFinite(serverPos.Y) || !float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y) || !float.IsFinite(dt))
            throw new ArgumentException($"a movement push needs finite numbers, got {serverPos} at {velocity} after {dt}");
        lastMoveIndex = moveIndex;
        var p = serverPos;
        if (moveIndex >= 0 && IsClient && !isTrustClient)
        {
            if (IsInWall) p = GetPosition();
            else if (_logicMove is not null) (p, velocity) = Reconcile(serverPos, velocity, moveIndex, dt);
        }
        CorrectClientPos(p, moveIndex, dt);
        _serverMove?.StartMove(p, velocity);
        if (!IsClient && IsStopMarker(dir)) otherPlayerStopDir = dir;
    }

    (Vector2 Position, Vector2 Velocity) Reconcile(Vector2 serverPos, Vector2 velocity, int moveIndex, float dt)
    {
        var sent = _logicMove!.GetMoveDatas(moveIndex, _logicMove.moveIndex);
        if (sent.Count == 0 || sent[0].moveIndex != moveIndex) return (serverPos, velocity);
        var p = serverPos - velocity * dt;
        for (int i = 0; i + 1 < sent.Count; i++)
            p += (sent[i + 1].time - sent[i].time) * new Vector2(sent[i].speedX, sent[i].speedY);
        var last = sent[^1];
        var lastVelocity = new Vector2(last.speedX, last.speedY);
        float since = (float)Engine.Time.FixedTime - last.time - (float)Engine.Time.FixedDeltaTime;
        return (p + since * lastVelocity, lastVelocity);
    }

    public Vector2 GetPosition() => _rigidbody2D is { } body ? body.Position : Transform.Position;

    /// <summary>Teleports the body, the ghost and the skin to <paramref name="pos"/>.</summary>
    public void SetPosition(Vector2 pos)
    {
        if (_rigidbody2D is { } body) body.Position = pos;
        else Transform.Position = new Vector3(pos.X, pos.Y, Transform.Position.Z);
        _serverMove?.SetPosition(pos);
        SetSkinPosition(pos, false);
    }

    /// <summary>Puts the local player's skin at <paramref name="pos"/> (plus the skin offset unless <paramref name="isAddSkinPos"/>) and the label beside it.</summary>
    public void SetSkinPosition(Vector2 pos, bool isAddSkinPos)
    {
        if (!IsClient || skin is null) return;
        InitSkinPos();
        if (!isAddSkinPos) pos += skinPos;
        var z = skin.Transform.Position.Z;
        skin.Transform.Position = new Vector3(pos.X, pos.Y, z);
        if (nameTf is not null)
        {
            var labelZ = nameTf.Transform.Position.Z;
            nameTf.Transform.Position = new Vector3(pos.X + nameDPos.X, pos.Y + nameDPos.Y, labelZ);
        }
    }

    void InitSkinPos()
    {
        if (isInitSkinPos || skin is null) return;
        isInitSkinPos = true;
        skinPos = skin.Transform.LocalPosition;
        if (nameTf is not null) nameDPos = (Vector2)nameTf.Transform.Position - (Vector2)skin.Transform.Position;
    }

    protected override void FixedUpdate()
    {
        if (!IsMoving) return;
        HandleOtherPlayerMoveStuck();
        if (_rigidbody2D is null) return;
        if (otherPlayerStopPos == Vector2.Zero)
        {
            if (_serverMove is not null) CorrectClientPos(_serverMove.GetPosition(), StepCorrection, 0);
            _rigidbody2D.Velocity = _velocity + _dVelocity;
            return;
        }
        _rigidbody2D.Velocity = _velocity;
        var way = otherPlayerStopPos - GetPosition();
        if (Vector2.Angle(way, _velocity) > PassedStopAngle || way.Magnitude < MOVE_TO_STOP_POS_DIS)
        {
            otherPlayerStopPos = Vector2.Zero;
            StopMove();
            UpdateDir(otherPlayerStopDir);
        }
    }

    protected override void Update()
    {
        if (!IsClient || !IsMoving || _rigidbody2D is null) return;
        var time = Engine.Time;
        SetSkinPosition(GetPosition() + _rigidbody2D.Velocity * (float)(time.FrameTime - time.FixedTime), false);
    }

    void OnCollisionEnter2D(Collision2D collision) => IsInWall = true;

    void OnCollisionExit2D(Collision2D collision) => IsInWall = false;

    static void Call(string name, Action? callback)
    {
        if (callback is not null) LuaCallError.Guard(name, callback);
    }
}
