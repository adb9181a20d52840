/*
 * Runs one frame of an effect: births, motion, collisions, trigger contacts and the stop action.
 * Step drives it in a fixed order: EmitFor adds the particles that are due, Advance moves and
 * retires them and then calls the handlers, and the stop action comes last. Live particles fill
 * the first _count slots of _particles. EnsureStorage has to run before the first emission,
 * because it sizes that buffer and seeds the generator behind NextUnit; PlaySelf and Emit see to
 * that.
 */
using System.Numerics;

namespace Haunt.Engine;

public sealed partial class ParticleSystem
{
    // ----- simulation -----

    /// <summary>Advances the effect by one frame (called by the world's particle step).</summary>
    internal void Step()
    {
        var dt = useUnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        // A stopped effect still goes on to Advance, so particles alive at Stop finish their
        // lives; only a pause or a zero frame time freezes them.
        if (_state == PlayState.Paused || dt <= 0f) return;
        if (_state == PlayState.Playing) EmitFor(dt);
        Advance(dt);
        if (_state == PlayState.Finishing && _count == 0)
        {
            _state = PlayState.Stopped;
            _stopActionDue = true;
        }
        // StopSelf sets the flag while particles may still be alive, so the action waits here for
        // the last one to die. The flag drops first, so the action runs once per stop.
        if (_stopActionDue && _state == PlayState.Stopped && _count == 0)
        {
            _stopActionDue = false;
            RunStopAction();
        }
    }

    private void RunStopAction()
    {
        switch (stopAction)
        {
            case ParticleStopAction.Destroy:
                World.Destroy(GameObject);
                break;
            case ParticleStopAction.Disable:
                GameObject.SetActive(false);
                break;
        }
    }

    private void EmitFor(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            // The overshoot past the delay becomes emission time: with 0.010 s left and a 0.016 s
            // frame, 0.006 s is emitted.
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        var cycle = MathF.Max(duration, 1e-3f);
        var remaining = dt;
        // A long frame may cross the end of a cycle: emit the rest of this cycle, then the next.
        while (remaining > 0f && _state == PlayState.Playing)
        {
            var step = MathF.Min(remaining, cycle - _time);
            _time += step;
            remaining -= step;
            if (emissionEnabled)
            {
                FireBursts(_time);
                // The fraction carries over between frames, so low rates still emit. At 10 a
                // second and 0.016 s steps the carry grows by 0.16; the seventh step reaches 1.12,
                // emits one and keeps 0.12.
                _emitCarry += rateOverTime * step;
                var n = (int)_emitCarry;
                _emitCarry -= n;
                for (var i = 0; i < n; i++) EmitOne();
            }
            if (_time >= cycle - 1e-6f)
            {
                if (looping)
                {
                    _time = 0f;
                    ResetBursts();
                }
                else
                {
                    _time = cycle;
                    _state = PlayState.Finishing;
                }
            }
            // The step is zero or less when _time already stood at or past the cycle's end, as
            // after setting time to duration. The rest of the frame is then dropped.
            if (step <= 0f) break;
        }
    }

    private void FireBursts(float to)
    {
        // The second bound covers bursts added to the list while playing: they have no counter
        // until the array is resized.
        for (var b = 0; b < bursts.Count && b < _burstCyclesDone.Length; b++)
        {
            var burst = bursts[b];
            var cycles = Math.Max(1, burst.cycles);
            while (_burstCyclesDone[b] < cycles)
            {
                // With time 0.5, interval 0.01 and 3 cycles, repetitions fall at 0.50, 0.51 and
                // 0.52; a step ending at 0.515 fires the first two.
                var at = burst.time + _burstCyclesDone[b] * MathF.Max(burst.interval, 0f);
                // Every repetition due by the end of this step fires now (a burst at 0 on the first step).
                if (at > to + 1e-6f) break;
                // Counted before the probability draw, so a repetition that loses the draw is
                // spent and not tried again next frame.
                _burstCyclesDone[b]++;
                if (burst.probability >= 1f || NextUnit() < burst.probability)
                    for (var i = 0; i < burst.count; i++) EmitOne();
            }
        }
    }

    private void ResetBursts()
    {
        if (_burstCyclesDone.Length != bursts.Count) _burstCyclesDone = new int[bursts.Count];
        else Array.Clear(_burstCyclesDone);
    }

    /// <summary>
    /// Matches the buffer to maxParticles, keeping the first particles that fit when it shrinks; a
    /// negative maximum counts as zero. Seeding happens once per system, so a later Play continues
    /// the random sequence and a changed randomSeed has no effect by then.
    /// </summary>
    private void EnsureStorage()
    {
        var cap = Math.Max(0, maxParticles);
        if (_particles.Length != cap)
        {
            var next = new Particle[cap];
            var keep = Math.Min(_count, cap);
            Array.Copy(_particles, next, keep);
            _particles = next;
            _count = keep;
        }
        if (_burstCyclesDone.Length != bursts.Count) _burstCyclesDone = new int[bursts.Count];
        if (!_rngSeeded)
        {
            _rngSeeded = true;
            var seed = randomSeed != 0 ? randomSeed : (uint)GameObject.InstanceId * 2654435761u ^ (uint)World.Random.Seed ^ 0x9E3779B9u;
            // A zero state would make the xorshift in NextUnit return zero forever.
            _rng = seed == 0 ? 1u : seed;
        }
    }

    private void EmitOne()
    {
        if (_count >= _particles.Length)
        {
            // A full buffer at its maximum drops the birth. A differing length means maxParticles
            // was changed since, so the storage is resized and checked again.
            if (_particles.Length == maxParticles) return;
            EnsureStorage();
            if (_count >= _particles.Length) return;
        }
        // The draws come in a fixed order (shape, speed, lifetime, size, colour). Reordering them
        // changes how an effect looks for the same seed.
        ShapePoint(out var pos, out var dir);
        var speed = startSpeed.Pick(NextUnit());
        var life = MathF.Max(1e-3f, startLifetime.Pick(NextUnit()));
        var size = startSize.Pick(NextUnit());
        var col = randomStartColor ? Color.LerpUnclamped(startColor, startColorMax, NextUnit()) : startColor;
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            var t = Transform;
            pos = t.TransformPoint(pos);
            dir = t.TransformDirection(dir);
            var s = t.LossyScale;
            // Size is a single number, so it takes the mean of the axis scales: a scale of (2, 1,
            // 1) gives 4/3.
            size *= (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
        }
        // insideMask starts at zero, so a particle born inside a trigger collider is reported as
        // entering at its first check.
        _particles[_count++] = new Particle
        {
            position = pos,
            velocity = dir * speed,
            startLifetime = life,
            remainingLifetime = life,
            startSize = size,
            size = sizeOverLifetime ? size * sizeOverLifetimeStart : size,
            startColor = col,
            color = colorOverLifetime ? col * colorOverLifetimeStart : col,
            serial = _births++,
        };
    }

    /// <summary>A birth point and direction in the object's local space.</summary>
    private void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        switch (shape)
        {
            case ParticleShapeType.Cone:
            {
                // The square root spreads points evenly over the disc; a plain draw would crowd
                // the centre. A draw of 0.25 gives half the radius, which encloses a quarter of
                // the area.
                var r = shapeRadius * MathF.Sqrt(NextUnit());
                var a = NextUnit() * MathF.Tau;
                var (sin, cos) = MathF.SinCos(a);
                pos = new Vector3(cos * r, sin * r, 0f);
                // Particles leave at an angle that grows with their distance from the centre, as from a nozzle.
                var spread = shapeRadius > 1e-4f ? r / shapeRadius : NextUnit();
                // With an angle of 25 and a point halfway out, the tilt is 12.5 degrees.
                var tilt = MathX.Clamp(shapeAngle, 0f, 89f) * MathX.Deg2Rad * spread;
                var (ts, tc) = MathF.SinCos(tilt);
                dir = new Vector3(cos * ts, sin * ts, tc);
                return;
            }
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
            {
                dir = RandomOnSphere();
                if (shape == ParticleShapeType.Hemisphere && dir.Z < 0f) dir.Z = -dir.Z;
                // The cube root does for volume what the square root does for the disc: a draw of
                // 0.125 lands at half the radius, which holds an eighth of the ball.
                pos = dir * (shapeRadius * MathF.Cbrt(NextUnit()));
                return;
            }
            case ParticleShapeType.Box:
                pos = new Vector3((NextUnit() - 0.5f) * shapeBoxSize.X, (NextUnit() - 0.5f) * shapeBoxSize.Y, (NextUnit() - 0.5f) * shapeBoxSize.Z);
                dir = VectorX.Forward;
                return;
            // A missing or destroyed renderer fails this guard and falls to the default, a point
            // at the origin.
            case ParticleShapeType.Renderer when shapeRenderer is ShapeRenderer mr && !mr.IsDestroyed:
            {
                // A point on the surface of the renderer's shape, then into this object's space.
                var n = RandomOnSphere();
                var h = PrimitiveMeshes.HalfExtents(mr.mesh);
                var local = mr.mesh == PrimitiveMesh.Cube ? ProjectToBox(n) * h : n * h;
                var world = mr.Transform.TransformPoint(local);
                var worldDir = mr.Transform.TransformDirection(n);
                // Back to local space even for world simulation, because EmitOne applies this
                // object's transform to every shape alike.
                pos = Transform.InverseTransformPoint(world);
                dir = Transform.InverseTransformDirection(worldDir);
                return;
            }
            default:
                pos = Vector3.Zero;
                dir = VectorX.Forward;
                return;
        }
    }

    /// <summary>
    /// Dividing by the largest component pushes a direction out to the surface of the cube from -1
    /// to 1: (0.6, 0.8, 0) becomes (0.75, 1, 0).
    /// </summary>
    private static Vector3 ProjectToBox(Vector3 n)
    {
        var m = MathF.Max(MathF.Abs(n.X), MathF.Max(MathF.Abs(n.Y), MathF.Abs(n.Z)));
        return m > 1e-6f ? n / m : Vector3.UnitY;
    }

    private void Advance(float dt)
    {
        var t = Transform;
        var world = simulationSpace == ParticleSimulationSpace.World;
        var gravity = new Vector3(0f, -Gravity * gravityModifier, 0f);
        if (!world && gravity != Vector3.Zero)
        {
            // Gravity pulls down in the world, whatever way the effect is turned.
            var s = t.LossyScale;
            gravity = t.InverseTransformDirection(gravity);
            // Dividing by scale cancels the scaling applied when local positions return to world
            // space; at scale 2 the local pull is halved.
            gravity = new Vector3(SafeDiv(gravity.X, s.X), SafeDiv(gravity.Y, s.Y), SafeDiv(gravity.Z, s.Z));
        }
        // With drag 2 and 0.016 s, 0.968 of the velocity is kept. The floor at zero stops a long
        // frame from reversing it.
        var dragKeep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        var probe = collisionEnabled || triggerEnabled ? PhysicsProbes.For(World) : null;
        var collide = collisionEnabled && probe != null;
        var trigger = triggerEnabled && probe != null && triggerColliders.Count > 0;
        // Cleared at the start of a step, not after dispatch, so GetTriggerParticles can still
        // read the results afterwards.
        if (trigger)
        {
            _entered.Clear();
            _exited.Clear();
            _inside.Clear();
        }
        _collisionCount = 0;

        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                // Recorded before the swap, because p refers to slot i and would then show another
                // particle.
                if (trigger && p.insideMask != 0) _exited.Add(p);
                // The last particle takes the freed slot and i stays put, so the moved one is
                // still processed this step.
                _particles[i] = _particles[--_count];
                continue;
            }
            var before = p.position;
            p.velocity = (p.velocity + gravity * dt) * dragKeep;
            p.position += p.velocity * dt;
            if (collide) Collide(ref p, before, probe!, world, t);
            // Taken after Collide, so lifetime lost in a hit also moves the fade and shrink
            // forward.
            var age = p.NormalisedAge;
            if (colorOverLifetime) p.color = p.startColor * Color.LerpUnclamped(colorOverLifetimeStart, colorOverLifetimeEnd, age);
            if (sizeOverLifetime) p.size = p.startSize * MathX.LerpUnclamped(sizeOverLifetimeStart, sizeOverLifetimeEnd, age);
            if (p.remainingLifetime <= 0f)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            if (trigger) Triggers(ref p, probe!, world, t);
            i++;
        }

        // Handlers run only after the loop: they may call Emit or Clear, which change the buffer
        // and count the loop relies on.
        if (_collisionCount > 0) DispatchCollisions();
        if (trigger && (_entered.Count > 0 || _exited.Count > 0 || _inside.Count > 0)) DispatchTrigger();
    }

    /// <summary>
    /// Casts along the whole path of the step, so a fast particle cannot skip a thin collider.
    /// Casting and reflecting are done in world space and the result is converted back for local
    /// simulation.
    /// </summary>
    private void Collide(ref Particle p, Vector3 before, IPhysicsProbe probe, bool world, Transform t)
    {
        var from = world ? before : t.TransformPoint(before);
        var to = world ? p.position : t.TransformPoint(p.position);
        if (!probe.Linecast(from, to, collidesWith, out var hit)) return;
        var v = world ? p.velocity : t.TransformVector(p.velocity);
        var n = hit.normal.LengthSquared() > 1e-8f ? Vector3.Normalize(hit.normal) : -Vector3.Normalize(to - from);
        // Velocity (3, -4, 0) on a floor with normal (0, 1, 0) reflects to (3, 4, 0); a bounce of
        // 0.5 makes it (1.5, 2, 0).
        v = (v - 2f * Vector3.Dot(v, n) * n) * MathX.Clamp01(bounce);
        // Lifted slightly off the surface so the next cast does not start on it.
        var at = hit.point + n * 0.01f;
        p.position = world ? at : t.InverseTransformPoint(at);
        p.velocity = world ? v : t.InverseTransformVector(v);
        if (lifetimeLoss > 0f) p.remainingLifetime -= p.startLifetime * lifetimeLoss;
        if (!sendCollisionMessages) return;
        var other = hit.collider.GameObject;
        for (var k = 0; k < _collisionCount; k++)
            if (ReferenceEquals(_hitObjects[k], other)) return;
        // Objects beyond the array's length still deflect particles but get no message this step.
        if (_collisionCount < _hitObjects.Length) _hitObjects[_collisionCount++] = other;
    }

    private void Triggers(ref Particle p, IPhysicsProbe probe, bool world, Transform t)
    {
        var wp = world ? p.position : t.TransformPoint(p.position);
        var n = Math.Min(64, triggerColliders.Count);
        ulong mask = 0;
        for (var k = 0; k < n; k++)
        {
            var c = triggerColliders[k];
            if (c is null || c.IsDestroyed) continue;
            if (probe.Contains(c, wp)) mask |= 1ul << k;
        }
        // Bit k stands for collider k. Going from 0011 to 0110 enters collider 2, leaves collider
        // 0 and stays in 1. Reordering triggerColliders between steps shifts what the stored bits
        // mean.
        var entered = mask & ~p.insideMask;
        var left = p.insideMask & ~mask;
        p.insideMask = mask;
        if (entered != 0) _entered.Add(p);
        if (left != 0) _exited.Add(p);
        if (mask != 0) _inside.Add(p);
    }

    private void DispatchCollisions()
    {
        var own = GameObject;
        for (var k = 0; k < _collisionCount; k++)
        {
            var other = _hitObjects[k]!;
            _hitObjects[k] = null;
            Notify(own, other);
            if (!ReferenceEquals(other, own)) Notify(other, own);
        }
        _collisionCount = 0;
    }

    private static void Notify(GameObject on, GameObject other)
    {
        if (on.IsDestroyed) return;
        var comps = on.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IParticleCollisionHandler h) continue;
            if (comps[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            // A throwing handler is logged and the remaining ones still run.
            try { h.OnParticleCollision(other); }
            catch (Exception ex) { on.World.Log.Exception(ex, $"OnParticleCollision of {comps[i]}"); }
        }
    }

    private void DispatchTrigger()
    {
        var comps = GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IParticleTriggerHandler h) continue;
            if (comps[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            try { h.OnParticleTrigger(); }
            catch (Exception ex) { World.Log.Exception(ex, $"OnParticleTrigger of {comps[i]}"); }
        }
    }

    // ----- random numbers of this effect -----

    private float NextUnit()
    {
        var x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        // The top 24 bits over 2^24 fit a float exactly, so the result is at least 0 and always
        // below 1.
        return (x >> 8) / 16777216f;
    }

    private Vector3 RandomOnSphere()
    {
        // An even height plus an even angle covers the sphere uniformly; z = 0.6 gives a ring of
        // radius 0.8.
        var z = NextUnit() * 2f - 1f;
        var a = NextUnit() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var (s, c) = MathF.SinCos(a);
        return new Vector3(c * r, s * r, z);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;
}
