namespace Ferngate.Game;

/// <summary>The tank models the drive knows, by object name ("Tank") or by tag.</summary>
public enum TankModelKind
{
    None,
    Tank,
    RussianTank,
    RussianTank2,
    AmericanTank,
    AmericanTank2,
}

/// <summary>
/// What the player's and the enemies' tracked drives share: two chains of wheel colliders under one rigid body,
/// motor and brake torques, the committed direction, the road wheels and track bones set on the ground, the
/// spinning wheels and the scrolling tracks, and the engine sounds of the tank's sound board.
/// </summary>
public abstract class TankDrive : Behaviour
{
    public WheelCollider?[] LeftChainCollider = [];
    public WheelCollider?[] rightChainCollider = [];
    public Transform?[] LeftChainWheel = [];
    public Transform?[] RightChainWheel = [];
    public Transform?[] leftTrackBones = [];
    public Transform?[] rightTrackBones = [];

    /// <summary>Sprockets that copy a road wheel's turn.</summary>
    public Transform?[] DummyWheels = [];

    /// <summary>Drop of an unloaded wheel below its start position, metres.</summary>
    public float wheelOffset = 0.1f;

    public float wheelRadius = 0.13f;

    /// <summary>The torque ceiling, and the unit of the brakes.</summary>
    public float maxAccel = 25f;

    public Transform? COM;

    /// <summary>km/h, measured each physics step.</summary>
    public float Speed;

    public float MaxSpeed;
    public float AccelerationSpeed;
    public float torque;
    public float accel;
    public float steer;
    public bool Reverse;
    public bool Forword;
    public bool Brake;
    public float rpm;
    public GameObject? rightTrack;
    public GameObject? leftTrack;
    public float leftTrackTextureOffset;
    public float rightTrackTextureOffset;
    public float trackTextureSpeed;

    [NonSerialized]
    public TankController.WheelData?[] wheels = [];

    [NonSerialized]
    public Rigidbody? rigid;

    /// <summary>Whether the last updated wheel touched the ground; written, read by nothing else.</summary>
    public static bool OnGround;

    [NonSerialized]
    private TankModelKind model;

    [NonSerialized]
    private bool modelRead;

    /// <summary>Enemy models carry this before their tag.</summary>
    protected abstract string TagPrefix { get; }

    /// <summary>Brake torque of <see cref="ApplyBrake"/>, in units of <see cref="maxAccel"/>.</summary>
    protected abstract float BrakeFactor { get; }

    public TankModelKind Model
    {
        get
        {
            if (!modelRead)
            {
                model = ModelOf(GameObject, TagPrefix);
                modelRead = true;
            }
            return model;
        }
    }

    public static TankModelKind ModelOf(GameObject tank, string prefix)
    {
        if (tank.Name == "Tank")
        {
            return TankModelKind.Tank;
        }
        var tag = tank.Tag;
        if (!tag.StartsWith(prefix, StringComparison.Ordinal))
        {
            return TankModelKind.None;
        }
        return tag.AsSpan(prefix.Length) switch
        {
            "RussianTank" => TankModelKind.RussianTank,
            "RussianTank2" => TankModelKind.RussianTank2,
            "AmericanTank" => TankModelKind.AmericanTank,
            "AmericanTank2" => TankModelKind.AmericanTank2,
            _ => TankModelKind.None,
        };
    }

    /// <summary>Where the right chain starts in the wheel table, which is also the wheels a side the model has; -1 for none.</summary>
    public static int RightChainStart(TankModelKind kind) => kind switch
    {
        TankModelKind.Tank => 7,
        TankModelKind.RussianTank or TankModelKind.RussianTank2 => 5,
        TankModelKind.AmericanTank or TankModelKind.AmericanTank2 => 6,
        _ => -1,
    };

    /// <summary>Heights added to a road wheel's and its bone's, on the ground and in the air.</summary>
    public static bool SuspensionOffsets(TankModelKind kind, out float groundBone, out float groundWheel, out float airBone, out float airWheel)
    {
        (groundBone, groundWheel, airBone, airWheel) = kind switch
        {
            TankModelKind.Tank => (-0.3f, 0.6f, -0.8f, 0.03f),
            TankModelKind.RussianTank => (-0.7f, -0.3f, -0.25f, 0.04f),
            TankModelKind.RussianTank2 => (-0.8f, -0.4f, -0.35f, 0.03f),
            TankModelKind.AmericanTank => (-2.32f, -2.1f, -0.21f, 0.01f),
            TankModelKind.AmericanTank2 => (-0.18f, 0.05f, -0.25f, -0.02f),
            _ => (0f, 0f, 0f, 0f),
        };
        return kind != TankModelKind.None;
    }

    /// <summary>The track texture of these models runs along x; the others' along y.</summary>
    public static bool TrackScrollsAlongX(TankModelKind kind) => kind is TankModelKind.RussianTank or TankModelKind.AmericanTank;

    protected override void Start()
    {
        rigid = GetComponent<Rigidbody>();
        if (rigid.IsAlive() && COM.IsAlive())
        {
            rigid.CenterOfMass = COM.LocalPosition;
        }
        BuildWheelTable();
    }

    /// <summary>
    /// Left wheel i goes to entry i and right wheel i to entry start + i. The model's start is its wheels a side;
    /// chains of other lengths would overlap or run past the table, so they are reported once, by model, and
    /// the wheels are entered one after the other instead.
    /// </summary>
    public void BuildWheelTable()
    {
        var left = LeftChainCollider.Length;
        var right = rightChainCollider.Length;
        wheels = new TankController.WheelData?[left + right];
        for (var i = 0; i < left; i++)
        {
            wheels[i] = Entry(LeftChainCollider[i], At(LeftChainWheel, i), At(leftTrackBones, i));
        }
        var start = RightChainStart(Model);
        if (start < 0)
        {
            return;
        }
        if (left != start || right != start)
        {
            Debug.LogError($"Tank '{GameObject.Name}' (model {Model}): the wheel table expects {start} wheels a side, "
                + $"the chains have {left} left and {right} right.");
            start = left;
        }
        for (var i = 0; i < right; i++)
        {
            wheels[start + i] = Entry(rightChainCollider[i], At(RightChainWheel, i), At(rightTrackBones, i));
        }
    }

    private static T? At<T>(T?[] list, int i) where T : class => i < list.Length ? list[i] : null;

    private static TankController.WheelData? Entry(WheelCollider? col, Transform? wheel, Transform? bone)
    {
        if (!col.IsAlive())
        {
            return null;
        }
        return new TankController.WheelData
        {
            col = col,
            wheelTransform = wheel,
            bones = bone,
            wheelStartPos = wheel.IsAlive() ? wheel.LocalPosition : Vector3.Zero,
        };
    }

    protected void MeasureSpeed()
    {
        if (rigid.IsAlive())
        {
            Speed = rigid.Velocity.Length() * 3.6f;
        }
    }

    protected override void Update()
    {
        CarMove(accel, steer);
        UpdateWheels();
        DirectionLogic();
        RecoilCoupling(accel != 0f || steer != 0f);
    }

    /// <summary>While the tank moves the cannon's recoil is off; at rest the scene's value comes back.</summary>
    protected abstract void RecoilCoupling(bool input);

    public virtual void CarMove(float accel, float steer)
    {
        if (accel == 0f && steer == 0f)
        {
            ApplyBrake();
            return;
        }
        if (!Brake)
        {
            var motor = Speed < MaxSpeed ? torque * accel : 0f;
            foreach (var col in LeftChainCollider)
            {
                SetTorques(col, motor);
            }
            foreach (var col in rightChainCollider)
            {
                SetTorques(col, motor);
            }
        }
        else if (!TurnsWhileBraking)
        {
            return;
        }
        TurnHull(accel, steer);
    }

    /// <summary>Whether the hull still turns while the brakes are on.</summary>
    protected abstract bool TurnsWhileBraking { get; }

    protected virtual void TurnHull(float accel, float steer)
    {
    }

    private static void SetTorques(WheelCollider? col, float motor)
    {
        if (col.IsAlive())
        {
            col.BrakeTorque = 0f;
            col.MotorTorque = motor;
        }
    }

    private void SetBrakes(float brake)
    {
        foreach (var col in LeftChainCollider)
        {
            if (col.IsAlive())
            {
                col.BrakeTorque = brake;
                col.MotorTorque = 0f;
            }
        }
        foreach (var col in rightChainCollider)
        {
            if (col.IsAlive())
            {
                col.BrakeTorque = brake;
                col.MotorTorque = 0f;
            }
        }
    }

    public void ApplyBrake()
    {
        if (Speed < 1f)
        {
            Invoke(nameof(ZeroTorque), 1f);
        }
        Brake = true;
        SetBrakes(BrakeFactor * maxAccel);
    }

    public void ApplyBrake_WhenForwordAndBackSwitch()
    {
        Brake = true;
        SetBrakes(maxAccel);
    }

    public void ZeroTorque() => torque = 0f;

    private void DirectionLogic()
    {
        if (accel > 0f)
        {
            Drive(ref Forword, ref Reverse);
        }
        else if (accel < 0f)
        {
            Drive(ref Reverse, ref Forword);
        }
    }

    /// <summary>Drives on in the committed direction, or brakes until slow enough to commit to the new one.</summary>
    private void Drive(ref bool wanted, ref bool other)
    {
        if (wanted)
        {
            OffBrakeSound();
            Brake = false;
            torque = Mathf.Lerp(torque, maxAccel, Time.DeltaTime * AccelerationSpeed);
            return;
        }
        BrakeSound();
        if (Speed < 1f)
        {
            wanted = true;
        }
        other = false;
        CancelInvoke(nameof(ZeroTorque));
        ApplyBrake_WhenForwordAndBackSwitch();
    }

    public void UpdateWheels()
    {
        var hasRow = SuspensionOffsets(Model, out var groundBone, out var groundWheel, out var airBone, out var airWheel);
        var alongX = TrackScrollsAlongX(Model);
        var dt = Time.FixedDeltaTime;
        foreach (var w in wheels)
        {
            if (w is null || !w.col.IsAlive())
            {
                continue;
            }
            var wheel = w.wheelTransform;
            if (hasRow && wheel.IsAlive())
            {
                var p = wheel.LocalPosition;
                float boneY, wheelY;
                if (w.col.GetGroundHit(out var hit))
                {
                    var h = p.Y - (Vector3.Dot(wheel.Position - hit.Point, Transform.Up) - wheelRadius);
                    boneY = h + groundBone;
                    wheelY = h + groundWheel;
                    OnGround = true;
                }
                else
                {
                    var b = w.wheelStartPos.Y - wheelOffset;
                    boneY = b + airBone;
                    wheelY = b + airWheel;
                    OnGround = false;
                }
                if (w.bones.IsAlive())
                {
                    var bp = w.bones.LocalPosition;
                    w.bones.LocalPosition = new Vector3(bp.X, boneY, bp.Z);
                }
                wheel.LocalPosition = new Vector3(p.X, wheelY, p.Z);
            }
            w.rotation = Mathf.Repeat(w.rotation + (dt * rpm * 360f / 60f), 360f);
            if (wheel.IsAlive())
            {
                wheel.LocalRotation = Quat.Euler(w.rotation, w.col.SteerAngle, 90f);
                foreach (var dummy in DummyWheels)
                {
                    if (dummy.IsAlive())
                    {
                        dummy.LocalRotation = wheel.LocalRotation;
                    }
                }
            }
            leftTrackTextureOffset = Mathf.Repeat(leftTrackTextureOffset + (dt * rpm * trackTextureSpeed / 60f), 1f);
            rightTrackTextureOffset = Mathf.Repeat(rightTrackTextureOffset + (dt * rpm * trackTextureSpeed / 60f), 1f);
            ScrollTrack(leftTrack, leftTrackTextureOffset, alongX);
            ScrollTrack(rightTrack, rightTrackTextureOffset, alongX);
            rpm = w.col.Rpm;
        }
    }

    private static void ScrollTrack(GameObject? track, float offset, bool alongX)
    {
        if (track.IsAlive() && track.GetComponent<Renderer>() is { } r && r.SharedMaterial is { } m)
        {
            m.MainTextureOffset = alongX ? new Vector2(-offset, 0f) : new Vector2(0f, -offset);
        }
    }

    protected AudioHandlingScript? Board => GetComponent<AudioHandlingScript>();

    public void BrakeSound()
    {
        if (Board is { } b)
        {
            b.StopIdleEngineSound();
            b.BrakeSound();
            b.StopRunningEngineSound();
        }
    }

    public void OffBrakeSound()
    {
        if (Board is { } b)
        {
            b.StopIdleEngineSound();
            b.StopBrakeSound();
            b.RunningEngineSound();
        }
    }

    public void IdleEngineSound()
    {
        if (Board is { } b)
        {
            b.IdleEngineSound();
            b.StopRunningEngineSound();
            b.StopBrakeSound();
        }
    }

    public void StopIdleEngineSound()
    {
        if (Board is { } b)
        {
            b.StopIdleEngineSound();
            b.StopRunningEngineSound();
            b.StopBrakeSound();
        }
    }

    /// <summary>Puts each road wheel at its collider and its bone 0.8 m lower, and lifts the left side; no caller.</summary>
    public void CalculateWheelPosition()
    {
        foreach (var w in wheels)
        {
            if (w is null || !w.col.IsAlive() || !w.wheelTransform.IsAlive())
            {
                continue;
            }
            w.wheelTransform.LocalPosition = w.col.Transform.LocalPosition;
            if (w.bones.IsAlive())
            {
                w.bones.LocalPosition = w.col.Transform.LocalPosition - new Vector3(0f, 0.8f, 0f);
            }
        }
        if (rigid.IsAlive())
        {
            foreach (var _ in LeftChainCollider)
            {
                rigid.AddRelativeTorque(new Vector3(0f, 2f, 0f), ForceMode.Acceleration);
            }
        }
    }

    public void Smoke()
    {
    }
}
