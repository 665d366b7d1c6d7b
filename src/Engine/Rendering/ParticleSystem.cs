using System.Numerics;

namespace Engine;

/// <summary>
/// Particles simulated by the engine (headless too) in a fixed pool of <see cref="maxParticles"/>: bursts and a rate
/// over time, start lifetime, speed, size and colour, size and colour over the lifetime, gravity, looping, local or
/// world space. The window draws each particle as a camera-facing quad.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    const float Gravity = 9.81f;

    public float duration = 1f;
    public bool looping = true;
    public bool playOnAwake = true;
    public ParticleRange startLifetime = new(1f);
    public ParticleRange startSpeed = new(5f);
    public ParticleRange startSize = new(0.3f);
    public Color startColor = Color.White;
    /// <summary>Each particle's start colour lies between <see cref="startColor"/> and this one.</summary>
    public Color startColorVariant = Color.White;
    /// <summary>Multiples of 9.81 m/s² pulling down (world −Y).</summary>
    public float gravityModifier;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public int maxParticles = 200;
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = [];
    public ParticleShape shape = ParticleShape.Cone;
    public float shapeRadius = 0.2f;
    /// <summary>Cone half-angle in degrees.</summary>
    public float shapeAngle = 25f;
    /// <summary>Size multiplier over 0..1 of the lifetime; null keeps the start size.</summary>
    public AnimationCurve? sizeOverLifetime;
    /// <summary>Colour multiplier over 0..1 of the lifetime; null keeps the start colour.</summary>
    public Gradient? colorOverLifetime;

    Particle[] _particles = [];
    int _count;
    float _time;
    float _emitDebt;
    bool _playing;
    bool _emitting;
    uint _seed;
    Bounds _bounds;

    public ParticleSystem()
    {
        castShadow = false;
        _seed = (uint)InstanceId * 2654435761u | 1u;
    }

    public bool IsPlaying => _playing;

    /// <summary>New particles are still being made (within the duration, or looping).</summary>
    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
#pragma warning disable IDE1006 // the engine's word as the game's code reads it: particles.time
    public float time => _time;
#pragma warning restore IDE1006

    /// <summary>The live particles, in simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public override Bounds LocalBounds => simulationSpace == ParticleSimulationSpace.Local ? _bounds : Bounds.Transform(_bounds, Transform.WorldToLocalMatrix);

    public override Bounds Bounds => simulationSpace == ParticleSimulationSpace.World ? _bounds : base.Bounds;

    protected override bool HasContent => _count > 0;

    /// <summary>The pose particles are drawn with: the object's for local space, identity for world space.</summary>
    public Matrix4x4 SimulationToWorld => simulationSpace == ParticleSimulationSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;

    protected override void Awake()
    {
        EnsurePool();
        if (playOnAwake) Play();
    }

    public void Play()
    {
        EnsurePool();
        if (!_playing) { _time = 0f; _emitDebt = 0f; }
        _playing = true;
        _emitting = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
        if (_count == 0) _playing = false;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (the pool caps it), playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var toSim = EmitterToSimulation();
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn(toSim);
        if (_count > 0) _playing = true;
        RecalculateBounds();
    }

    /// <summary>Advances the simulation; the engine calls it every frame with scaled time.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        EnsurePool();
        if (_emitting) Advance(deltaTime);

        var gravity = new Vector3(0, -Gravity * gravityModifier * deltaTime, 0);
        if (simulationSpace == ParticleSimulationSpace.Local && gravityModifier != 0f)
            gravity = Vector3.TransformNormal(gravity, Transform.WorldToLocalMatrix);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += deltaTime;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity += gravity;
            p.position += p.velocity * deltaTime;
            float t = p.age / p.lifetime;
            p.size = p.startSize * (sizeOverLifetime != null ? sizeOverLifetime.Evaluate(t) : 1f);
            p.color = colorOverLifetime != null ? p.startColor * colorOverLifetime.Evaluate(t) : p.startColor;
            i++;
        }
        if (!_emitting && _count == 0) _playing = false;
        RecalculateBounds();
    }

    protected override void Update()
    {
        if (_playing) Simulate(Time.DeltaTime);
    }

    void Advance(float deltaTime)
    {
        var toSim = EmitterToSimulation();
        float before = _time;
        _time += deltaTime;
        foreach (var burst in bursts)
            if (burst.time >= before && burst.time < _time)
                for (int i = 0; i < burst.count && _count < _particles.Length; i++) Spawn(toSim);

        _emitDebt += rateOverTime * deltaTime;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            if (_count < _particles.Length) Spawn(toSim);
        }

        if (_time >= duration)
        {
            if (looping)
            {
                _time -= MathF.Max(duration, 1e-3f);
                // Bursts at the very start of the next cycle.
                foreach (var burst in bursts)
                    if (burst.time < _time)
                        for (int i = 0; i < burst.count && _count < _particles.Length; i++) Spawn(toSim);
            }
            else
            {
                _emitting = false;
            }
        }
    }

    Matrix4x4 EmitterToSimulation() => simulationSpace == ParticleSimulationSpace.World ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;

    void Spawn(in Matrix4x4 emitterToSim)
    {
        ref var p = ref _particles[_count++];
        Vector3 dir, start;
        switch (shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                dir = RandomDirection();
                if (shape == ParticleShape.Hemisphere) dir.Y = MathF.Abs(dir.Y);
                start = dir * shapeRadius * NextFloat();
                break;
            default:
                float angle = shapeAngle * MathF.PI / 180f * NextFloat();
                float around = 2f * MathF.PI * NextFloat();
                dir = new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Cos(angle), MathF.Sin(angle) * MathF.Sin(around));
                float r = shapeRadius * MathF.Sqrt(NextFloat());
                start = new Vector3(MathF.Cos(around) * r, 0, MathF.Sin(around) * r);
                break;
        }
        p.position = Vector3.Transform(start, emitterToSim);
        p.velocity = Vector3.TransformNormal(dir, emitterToSim) * startSpeed.Lerp(NextFloat());
        p.age = 0f;
        p.lifetime = MathF.Max(1e-3f, startLifetime.Lerp(NextFloat()));
        p.startSize = startSize.Lerp(NextFloat());
        p.startColor = Color.Lerp(startColor, startColorVariant, NextFloat());
        p.size = p.startSize * (sizeOverLifetime != null ? sizeOverLifetime.Evaluate(0f) : 1f);
        p.color = colorOverLifetime != null ? p.startColor * colorOverLifetime.Evaluate(0f) : p.startColor;
    }

    Vector3 RandomDirection()
    {
        float z = NextFloat() * 2f - 1f, a = NextFloat() * 2f * MathF.PI, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    float NextFloat()
    {
        // xorshift32: cheap, and keeps particles from stirring the game's own random sequence.
        _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5;
        return (_seed >> 8) * (1f / 16777216f);
    }

    void EnsurePool()
    {
        int size = Math.Max(1, maxParticles);
        if (_particles.Length == size) return;
        var pool = new Particle[size];
        _count = Math.Min(_count, size);
        Array.Copy(_particles, pool, _count);
        _particles = pool;
    }

    void RecalculateBounds()
    {
        if (_count == 0) { _bounds = new Bounds(simulationSpace == ParticleSimulationSpace.World ? Transform.Position : Vector3.Zero, Vector3.Zero); return; }
        Vector3 min = _particles[0].position, max = min;
        float pad = 0f;
        for (int i = 0; i < _count; i++)
        {
            min = Vector3.Min(min, _particles[i].position);
            max = Vector3.Max(max, _particles[i].position);
            pad = MathF.Max(pad, _particles[i].size);
        }
        _bounds = Bounds.FromMinMax(min - new Vector3(pad * 0.5f), max + new Vector3(pad * 0.5f));
    }
}
