using System.Runtime.CompilerServices;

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
    private BodyState _own = BodyState.Default;
    private BodyParams _ownParams = BodyParams.Default;
    internal int Slot = -1;
    internal Physics2D? Service;

    /// <summary>The state: in the service's array while registered, else the body's own.</summary>
    internal ref BodyState State => ref Slot >= 0 ? ref Service!.BodyStateAt(Slot) : ref _own;

    /// <summary>The params, where the state is.</summary>
    internal ref BodyParams Params => ref Slot >= 0 ? ref Service!.BodyParamsAt(Slot) : ref _ownParams;

    /// <summary>Moves the state into the service's arrays (registering) or back (leaving).</summary>
    internal ref BodyState OwnState => ref _own;

    internal ref BodyParams OwnParams => ref _ownParams;

    internal Vec2 PendingForce
    {
        get => Params.PendingForce;
        set { Params.PendingForce = value; State.Pending = true; }
    }

    internal float PendingTorque
    {
        get => Params.PendingTorque;
        set { Params.PendingTorque = value; State.Pending = true; }
    }

    internal bool HasMoveTarget { get => State.HasMoveTarget; set => State.HasMoveTarget = value; }
    internal Vec2 MoveTarget { get => Params.MoveTarget; set => Params.MoveTarget = value; }

    public BodyType BodyType { get => State.Type; set => State.Type = value; }

    /// <summary>At rest: no velocity, no spin, no force or torque waiting, no kinematic move pending.</summary>
    internal void ResetMotion()
    {
        ref var s = ref State;
        ref var p = ref Params;
        s.Velocity = Vec2.Zero;
        s.AngularVelocity = 0f;
        p.PendingForce = Vec2.Zero;
        p.PendingTorque = 0f;
        s.Pending = false;
        s.HasMoveTarget = false;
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
        get => Params.Mass;
        set => Params.Mass = value > 1e-6f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
    }

    /// <summary>Rotational inertia for <see cref="AddTorque"/>, in the same degree-based units (greater than 0; default 1).</summary>
    public float Inertia
    {
        get => Params.Inertia;
        set => Params.Inertia = value > 1e-6f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Inertia must be positive.");
    }

    /// <summary>Multiplier of the world's gravity (default 1).</summary>
    public float GravityScale { get => Params.GravityScale; set => Params.GravityScale = value; }

    /// <summary>Linear drag per second (default 0): v is multiplied by 1/(1 + dt·Drag) each step.</summary>
    public float Drag { get => Params.Drag; set => Params.Drag = value; }

    /// <summary>Angular drag per second (default 0.05): ω is multiplied by 1/(1 + dt·AngularDrag) each step.</summary>
    public float AngularDrag { get => Params.AngularDrag; set => Params.AngularDrag = value; }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vec2 Velocity { get => State.Velocity; set => State.Velocity = value; }

    /// <summary>Angular velocity about z in degrees per second (counter-clockwise positive).</summary>
    public float AngularVelocity { get => State.AngularVelocity; set => State.AngularVelocity = value; }

    /// <summary>World position of the entity (x, y).</summary>
    public Vec2 Position => Entity.Position.XY;

    /// <summary>World z rotation of the entity in degrees.</summary>
    public float Rotation => Entity.EulerAngles.Z;

    /// <summary>Adds a force (<see cref="ForceMode2D.Force"/>: over the next step) or an impulse (at once). Only dynamic bodies respond.</summary>
    public void AddForce(Vec2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        ref var s = ref State;
        if (s.Type != BodyType.Dynamic) return;
        ref var p = ref Params;
        if (mode == ForceMode2D.Impulse) s.Velocity += force / p.Mass;
        else { p.PendingForce += force; s.Pending = true; }
    }

    /// <summary>Adds a torque about z (degree-based units: Δω = τ/Inertia·dt per step, or τ/Inertia at once for an impulse).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        ref var s = ref State;
        if (s.Type != BodyType.Dynamic) return;
        ref var p = ref Params;
        if (mode == ForceMode2D.Impulse) s.AngularVelocity += torque / p.Inertia;
        else { p.PendingTorque += torque; s.Pending = true; }
    }

    /// <summary>Moves a kinematic or dynamic body to <paramref name="position"/> in the next physics step.</summary>
    public void MovePosition(Vec2 position)
    {
        Params.MoveTarget = position;
        State.HasMoveTarget = true;
    }

    public override void OnEnable() => Physics2D.Of(World).Register(this);

    public override void OnDisable()
    {
        Service?.Unregister(this);
        _ownParams.PendingForce = default;
        _ownParams.PendingTorque = 0f;
        _own.Pending = false;
        _own.HasMoveTarget = false;
    }

    /// <summary>
    /// The velocity part of one step of the integration documented on the type; touches only the state, so bodies
    /// integrate in any order (or in parallel) with the same result. Sets <see cref="BodyState.Moves"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void IntegrateVelocity(ref BodyState s, ref BodyParams p, float dt, Vec2 gravity)
    {
        var type = s.Type;
        if (type == BodyType.Static)
        {
            p.PendingForce = default; p.PendingTorque = 0f; s.Pending = false; s.HasMoveTarget = false; s.Moves = false;
            return;
        }
        Vec2 v = s.Velocity;
        float w = s.AngularVelocity;
        if (type == BodyType.Dynamic)
        {
            Vec2 f = p.PendingForce;
            v.X += (gravity.X * p.GravityScale + f.X / p.Mass) * dt;
            v.Y += (gravity.Y * p.GravityScale + f.Y / p.Mass) * dt;
            float k = 1f / (1f + dt * p.Drag);
            v.X *= k; v.Y *= k;
            w = (w + p.PendingTorque / p.Inertia * dt) * (1f / (1f + dt * p.AngularDrag));
            s.Velocity = v;
            s.AngularVelocity = w;
        }
        // Only what changes is written, and a kinematic body's params are not read at all: most bodies (every
        // bullet) carry no force, so a step reads their small state and leaves it clean in the cache.
        if (s.Pending)
        {
            p.PendingForce = default;
            p.PendingTorque = 0f;
            s.Pending = false;
        }
        bool moves = s.HasMoveTarget || v.X != 0f || v.Y != 0f || w != 0f;
        if (s.Moves != moves) s.Moves = moves;
    }

    /// <summary>
    /// The entity part of the step, after <see cref="IntegrateVelocity"/>: moves and turns the entity. Bodies apply in
    /// their order, on the stepping thread (a body's entity may sit under another's). A plain move of a root without
    /// children writes only the entity's row in <paramref name="rows"/>, where such an entity keeps its position.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void ApplyMotion(ref BodyState s, ref BodyParams par, Entity e, float dt, TransformRow[] rows)
    {
        if (!s.HasMoveTarget && s.AngularVelocity == 0f)
        {
            // A root without children keeps its position in its row (see Entity): the move writes the row alone,
            // with the value the entity's own setter would compute, and leaves the entity untouched.
            ref var row = ref rows[s.EntitySlot];
            if ((row.Flags & (TransformStore.FlagHasParent | TransformStore.FlagHasChildren)) == 0)
            {
                Vec2 v = s.Velocity;
                Vec3 p = row.Position;
                row.Position = new Vec3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
                row.Fresh |= TransformStore.FreshPosition;
                return;
            }
        }
        ApplyMotionToEntity(ref s, in par, e, dt);
    }

    /// <summary>The rest of <see cref="ApplyMotion"/>, through the entity: a move target, a turn, or a body in a hierarchy.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ApplyMotionToEntity(ref BodyState s, in BodyParams par, Entity e, float dt)
    {
        if (s.HasMoveTarget)
        {
            s.HasMoveTarget = false;
            Vec3 cur = e.Position;
            e.Position = new Vec3(par.MoveTarget.X, par.MoveTarget.Y, cur.Z);
        }
        else if (s.Velocity.X != 0f || s.Velocity.Y != 0f)
        {
            Vec2 v = s.Velocity;
            Vec3 p = e.Position;
            e.Position = new Vec3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
        }
        if (s.AngularVelocity != 0f)
        {
            float w = s.AngularVelocity;
            Vec3 r = e.EulerAngles; // normalised, so a spinning body keeps its precision
            e.EulerAngles = new Vec3(r.X, r.Y, r.Z + w * dt);
        }
    }
}
