/*
 * Ages, moves, emits and draws one system's particles, which fill the first _count entries of a
 * fixed array. Simulate updates or removes the existing ones, then Emission adds births through
 * Spawn, so a particle born in a step first moves in the next. Gather turns the same entries into
 * sprite draw items. Spawn does not check the capacity, so its caller must test _count first.
 */
using Starwake.Engine.Rendering;

namespace Starwake.Engine.Particles;

public sealed partial class ParticleSystem
{
    /// <summary>Advances the system by <paramref name="dt"/> seconds of scaled time: age, move, then emit.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        float fall = Gravity * GravityModifier * dt;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last particle fills the gap and i stays put, so the moved one is still aged
                // in this pass.
                _particles[i] = _particles[--_count]; // order within one system does not matter
                continue;
            }
            p.Velocity.Y -= fall;
            p.Position += p.Velocity * dt;
            i++;
        }

        // Playing ends only once emission has stopped and the last particle is gone.
        if (_emitting) Emission(dt);
        else if (_count == 0) _playing = false;
    }

    private void Emission(float dt)
    {
        var e = Entity;
        Vec2 origin = e.Position.XY;
        float angle = e.EulerAngles.Z;
        var random = World.EffectsRandom;
        float duration = MathF.Max(Duration, 1e-4f);

        if (RateOverTime > 0f)
        {
            // A non-looping cycle emits only up to its end: with duration 1, time 0.98 and dt
            // 0.05, the span is 0.02.
            float span = Looping ? dt : MathF.Max(0f, MathF.Min(dt, duration - _time));
            // Fractions carry over between frames: 50 per second at dt 0.016 gives 0.8 and no
            // birth, then 1.6, so one birth and 0.6 kept. Births beyond the capacity are dropped,
            // not saved up.
            _rateCarry += RateOverTime * span;
            int n = (int)_rateCarry;
            _rateCarry -= n;
            for (int i = 0; i < n && _count < _particles.Length; i++) Spawn(origin, angle, random);
        }

        _time += dt;
        if (_burstFired.Length < Bursts.Count) _burstFired = new bool[Bursts.Count];
        // Each pass handles one cycle. When looping with duration 1 and time 1.03, the first pass
        // fires bursts still due up to 1, then time wraps to 0.03 and the second fires those up to
        // 0.03.
        for (int guard = 0; guard < 8; guard++)
        {
            float upTo = MathF.Min(_time, duration);
            for (int b = 0; b < Bursts.Count; b++)
            {
                var burst = Bursts[b];
                if (_burstFired[b] || burst.Time > upTo) continue;
                _burstFired[b] = true;
                for (int i = 0; i < burst.Count && _count < _particles.Length; i++) Spawn(origin, angle, random);
            }
            if (_time < duration) return;
            if (!Looping)
            {
                _time = duration;
                _emitting = false;
                return;
            }
            _time -= duration;
            Array.Clear(_burstFired);
        }
        _time = 0f; // a frame longer than several cycles: start the next cycle clean
    }

    private void Spawn(Vec2 origin, float entityAngle, RandomSource random)
    {
        float dirAngle;
        Vec2 offset = default;
        switch (Shape)
        {
            case ParticleShape.Circle:
                dirAngle = entityAngle + random.Range(-ShapeArc * 0.5f, ShapeArc * 0.5f);
                // The square root spreads births evenly over the area: a draw of 0.25 lands at
                // half the radius. Reusing dirAngle makes the particle move straight outward.
                if (ShapeRadius > 0f) offset = Direction(dirAngle) * (ShapeRadius * MathF.Sqrt(random.Value));
                break;
            case ParticleShape.Cone:
                dirAngle = entityAngle + random.Range(-ShapeAngle, ShapeAngle);
                if (ShapeRadius > 0f) offset = random.InsideUnitCircle * ShapeRadius;
                break;
            default:
                dirAngle = entityAngle;
                break;
        }

        ref var p = ref _particles[_count++];
        p.Position = origin + offset;
        p.Velocity = Direction(dirAngle) * StartSpeed.Draw(random);
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-4f, StartLifetime.Draw(random));
        p.StartSize = StartSize.Draw(random);
        p.Rotation = StartRotation.Draw(random);
        _playing = true;
    }

    /// <summary>Local up turned by <paramref name="degrees"/> counter-clockwise.</summary>
    private static Vec2 Direction(float degrees)
    {
        float r = degrees * Mathf.Deg2Rad;
        return new Vec2(-MathF.Sin(r), MathF.Cos(r));
    }

    void IDrawSource.Gather(RenderService renderer, DrawList list)
    {
        if (_count == 0 || SpriteId == null) return;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            float t = p.NormalizedAge;
            float size = p.StartSize * Mathf.LerpUnclamped(SizeOverLifeStart, SizeOverLifeEnd, t);
            // 0.7072 is just over half a unit square's diagonal, which covers the corners at any
            // rotation.
            if (size <= 0f || !renderer.InView(p.Position, size * 0.7072f)) continue;
            ref var it = ref list.Add();
            it.Kind = DrawKind.Sprite;
            it.Space = DrawSpace.World;
            it.SpriteId = SpriteId;
            it.Position = p.Position;
            it.Size = new Vec2(size, size);
            it.Rotation = p.Rotation;
            it.Tint = StartColor * ColorOverLife.Evaluate(t);
            it.Additive = Additive;
            it.SortingLayer = SortingLayer;
            it.Order = Order;
            it.Source = this;
        }
    }
}
