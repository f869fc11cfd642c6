namespace Starwake.Engine.Physics;

/// <summary>
/// A body that moves its entity each physics step (semi-implicit Euler, step dt):
/// <code>
/// Dynamic:   v ← (v + (g·GravityScale + F/Mass)·dt) · 1/(1 + dt·Drag);   position ← position + v·dt
///            ω ← (ω + (τ/Inertia)·dt) · 1/(1 + dt·AngularDrag);           rotation.z ← rotation.z + ω·dt
/// Kinematic: position ← position + v·dt;  rotation.z ← rotation.z + ω·dt   (no gravity, forces or drag)
/// Static:    never moves.
/// </code>
/// g is <see cref="Physics2D.Gravity"/> (0, −9.81); F and τ are the forces and torques added since the last step.
/// Bodies do not push each other: contacts are triggers only.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private float _mass = 1f;
    private float _inertia = 1f;
    internal int Slot = -1;
    internal Physics2D? Service;
    internal Vec2 PendingForce;
    internal float PendingTorque;
    internal bool HasMoveTarget;
    internal Vec2 MoveTarget;

    public BodyType BodyType { get; set; } = BodyType.Dynamic;

    /// <summary>At rest: no velocity, no spin, no force or torque waiting, no kinematic move pending.</summary>
    internal void ResetMotion()
    {
        Velocity = Vec2.Zero;
        AngularVelocity = 0f;
        PendingForce = Vec2.Zero;
        PendingTorque = 0f;
        HasMoveTarget = false;
    }

    /// <summary>Shortcut: true for <see cref="BodyType.Kinematic"/>; setting false makes the body dynamic.</summary>
    public bool IsKinematic
    {
        get => BodyType == BodyType.Kinematic;
        set => BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
    }

    /// <summary>Mass in kilograms (greater than 0; default 1).</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = value > 1e-6f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
    }

    /// <summary>Rotational inertia for <see cref="AddTorque"/>, in the same degree-based units (greater than 0; default 1).</summary>
    public float Inertia
    {
        get => _inertia;
        set => _inertia = value > 1e-6f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Inertia must be positive.");
    }

    /// <summary>Multiplier of the world's gravity (default 1).</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>Linear drag per second (default 0): v is multiplied by 1/(1 + dt·Drag) each step.</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag per second (default 0.05): ω is multiplied by 1/(1 + dt·AngularDrag) each step.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Linear velocity in world units per second.</summary>
    public Vec2 Velocity { get; set; }

    /// <summary>Angular velocity about z in degrees per second (counter-clockwise positive).</summary>
    public float AngularVelocity { get; set; }

    /// <summary>World position of the entity (x, y).</summary>
    public Vec2 Position => Entity.Position.XY;

    /// <summary>World z rotation of the entity in degrees.</summary>
    public float Rotation => Entity.EulerAngles.Z;

    /// <summary>Adds a force (<see cref="ForceMode2D.Force"/>: over the next step) or an impulse (at once). Only dynamic bodies respond.</summary>
    public void AddForce(Vec2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (BodyType != BodyType.Dynamic) return;
        if (mode == ForceMode2D.Impulse) Velocity += force / _mass;
        else PendingForce += force;
    }

    /// <summary>Adds a torque about z (degree-based units: Δω = τ/Inertia·dt per step, or τ/Inertia at once for an impulse).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (BodyType != BodyType.Dynamic) return;
        if (mode == ForceMode2D.Impulse) AngularVelocity += torque / _inertia;
        else PendingTorque += torque;
    }

    /// <summary>Moves a kinematic or dynamic body to <paramref name="position"/> in the next physics step.</summary>
    public void MovePosition(Vec2 position)
    {
        MoveTarget = position;
        HasMoveTarget = true;
    }

    public override void OnEnable() => Physics2D.Of(World).Register(this);

    public override void OnDisable()
    {
        Service?.Unregister(this);
        PendingForce = default;
        PendingTorque = 0f;
        HasMoveTarget = false;
    }

    /// <summary>One step of the integration documented on the type.</summary>
    internal void Integrate(float dt, Vec2 gravity)
    {
        var type = BodyType;
        if (type == BodyType.Static) { PendingForce = default; PendingTorque = 0f; HasMoveTarget = false; return; }
        var e = Entity;
        Vec2 v = Velocity;
        float w = AngularVelocity;
        if (type == BodyType.Dynamic)
        {
            Vec2 f = PendingForce;
            v.X += (gravity.X * GravityScale + f.X / _mass) * dt;
            v.Y += (gravity.Y * GravityScale + f.Y / _mass) * dt;
            float k = 1f / (1f + dt * Drag);
            v.X *= k; v.Y *= k;
            w = (w + PendingTorque / _inertia * dt) * (1f / (1f + dt * AngularDrag));
            Velocity = v;
            AngularVelocity = w;
        }
        PendingForce = default;
        PendingTorque = 0f;

        if (HasMoveTarget)
        {
            HasMoveTarget = false;
            Vec3 cur = e.Position;
            e.Position = new Vec3(MoveTarget.X, MoveTarget.Y, cur.Z);
        }
        else if (v.X != 0f || v.Y != 0f)
        {
            Vec3 p = e.Position;
            e.Position = new Vec3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
        }
        if (w != 0f)
        {
            Vec3 r = e.EulerAngles; // normalised, so a spinning body keeps its precision
            e.EulerAngles = new Vec3(r.X, r.Y, r.Z + w * dt);
        }
    }
}
