using System.Numerics;

namespace Reef;

/// <summary>A value drawn uniformly between two bounds for each particle.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public MinMax(float value) : this(value, value) { }
    public float Draw() => Min == Max ? Min : GameRandom.Range(Min, Max);
}

/// <summary>A number of particles emitted at once, at a time into each cycle.</summary>
public readonly record struct ParticleBurst(int Count, float Time = 0f);

/// <summary>
/// Sprites that are born at the object, fly off around its local +y, fall with gravity, shrink or grow, fade and die.
/// Drawn through the draw list in the UI order like any graphic, one draw command per live particle.
/// Simulated in LateUpdate, after tweens have moved the emitter. Particles live in a fixed array of
/// <see cref="MaxParticles"/>; when it is full, new ones are not born. Every draw of chance comes from GameRandom.
/// </summary>
public sealed class ParticleSystem : Graphic, ILateUpdate
{
    struct Particle
    {
        public Vector2 Position;   // local or canvas units, as SimulateInWorld says
        public Vector2 Velocity;
        public float Age, Life, Size;
    }

    // Allocated on the first emission: the map makes many creatures whose effects may never play.
    Particle[] _particles = Array.Empty<Particle>();
    int _max = 200;
    int _count;
    bool _playing;     // from Play until Stop, or until a finished non-looping cycle has no particles left
    bool _emitting;
    float _cycleTime;
    float _emitCarry;  // fraction of a particle owed by the rate
    ulong _burstsFired; // bit per burst, this cycle

    public ParticleSystem() => RaycastTarget = false;

    public Sprite? Sprite { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Width in canvas units at birth; the height follows the sprite's shape.</summary>
    public MinMax StartSize { get; set; } = new(20f);
    /// <summary>Size at death as a factor of the size at birth.</summary>
    public float EndSizeFactor { get; set; } = 1f;
    public MinMax Lifetime { get; set; } = new(1f);
    public MinMax Speed { get; set; } = new(100f);
    /// <summary>Width in degrees of the cone around local +y that particles fly into; 360 for every direction.</summary>
    public float Spread { get; set; } = 30f;
    /// <summary>Particles are born anywhere within this radius of the object (local units).</summary>
    public float EmitRadius { get; set; }
    /// <summary>Downward acceleration on the canvas, units per second squared.</summary>
    public float Gravity { get; set; }
    public float EmissionRate { get; set; } = 10f;
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; } = true;
    /// <summary>Fired in each cycle when the cycle reaches their time (at most 64).</summary>
    public List<ParticleBurst> Bursts { get; } = new();
    public bool PlayOnAwake { get; set; }
    /// <summary>Particles stay where they were born on the canvas when the object moves, instead of moving with it.</summary>
    public bool SimulateInWorld { get; set; }

    public int MaxParticles
    {
        get => _max;
        set
        {
            int n = Math.Max(1, value);
            if (n == _max) return;
            _max = n;
            if (_particles.Length == 0) return;
            Array.Resize(ref _particles, n);
            _count = Math.Min(_count, n);
        }
    }

    public int ParticleCount => _count;
    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play(withChildren: false);
    }

    /// <summary>Starts a cycle from its beginning (bursts included), unless it is emitting already.</summary>
    public void Play(bool withChildren = true)
    {
        if (!withChildren) { PlaySelf(); return; }
        ForTree(Transform, static ps => ps.PlaySelf());
    }

    /// <summary>Stops emitting; the particles alive finish their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        if (!withChildren) { StopSelf(); return; }
        ForTree(Transform, static ps => ps.StopSelf());
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren) { _count = 0; return; }
        ForTree(Transform, static ps => ps._count = 0);
    }

    static void ForTree(Transform t, Action<ParticleSystem> act)
    {
        var o = t.GameObject;
        if (o.IsDestroyed) return;
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ParticleSystem ps) act(ps);
        for (int i = 0; i < t.ChildCount; i++) ForTree(t.GetChild(i), act);
    }

    void PlaySelf()
    {
        if (_emitting) return;
        _playing = _emitting = true;
        _cycleTime = 0f;
        _emitCarry = 0f;
        _burstsFired = 0;
    }

    void StopSelf()
    {
        _emitting = false;
        _playing = false;
    }

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        var m = Transform.WorldMatrix;
        if (_particles.Length == 0) _particles = new Particle[_max];
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn(m);
    }

    void Spawn(in Matrix3x2 world)
    {
        ref var p = ref _particles[_count++];
        var offset = Vector2.Zero;
        if (EmitRadius > 0f)
        {
            float a = GameRandom.Range(0f, MathF.Tau);
            float r = EmitRadius * MathF.Sqrt(GameRandom.Value); // uniform over the disc
            offset = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        float half = Math.Clamp(Spread, 0f, 360f) * 0.5f;
        float angle = half > 0f ? GameRandom.Range(-half, half) * MathF.PI / 180f : 0f;
        var dir = new Vector2(-MathF.Sin(angle), MathF.Cos(angle)); // local +y turned counter-clockwise by angle
        float speed = Speed.Draw();
        if (SimulateInWorld)
        {
            offset = Vector2.Transform(offset, world);
            dir = Vector2.TransformNormal(dir, world);
            float len = dir.Length();
            dir = len > 1e-6f ? dir / len : Vector2.UnitY;
        }
        p.Position = offset;
        p.Velocity = dir * speed;
        p.Age = 0f;
        p.Life = Math.Max(1e-3f, Lifetime.Draw());
        p.Size = StartSize.Draw();
    }

    public void LateUpdate()
    {
        float dt = Scene.DeltaTime;
        if (dt < 0f) dt = 0f;
        Simulate(dt);
        if (_emitting) EmitForCycle(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    void Simulate(float dt)
    {
        var gravity = new Vector2(0, -Gravity);
        if (!SimulateInWorld && Gravity != 0f && Matrix3x2.Invert(Transform.WorldMatrix, out var inv))
            gravity = Vector2.TransformNormal(gravity, inv); // the canvas's down, seen from the object
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
        }
    }

    void EmitForCycle(float dt)
    {
        _cycleTime += dt;
        int due = 0;
        for (int b = 0; b < Bursts.Count && b < 64; b++)
        {
            ulong bit = 1UL << b;
            if ((_burstsFired & bit) != 0 || Bursts[b].Time > _cycleTime) continue;
            _burstsFired |= bit;
            due += Bursts[b].Count;
        }
        _emitCarry += Math.Max(0f, EmissionRate) * dt;
        int byRate = (int)_emitCarry;
        _emitCarry -= byRate;
        Emit(due + byRate);

        if (_cycleTime < Duration) return;
        if (!Loop) { _emitting = false; return; }
        _cycleTime = Duration > 0f ? _cycleTime % Duration : 0f;
        _burstsFired = 0;
    }

    internal override void Emit(DrawList list, float alpha)
    {
        if (_count == 0 || Color.A * alpha <= 0.001f) return;
        var tint = Color;
        var world = SimulateInWorld ? Matrix3x2.Identity : Transform.WorldMatrix;
        float heightPerWidth = Sprite is { Width: > 0 } s ? s.Height / s.Width : 1f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float f = p.Age / p.Life;
            float size = p.Size * (1f + (EndSizeFactor - 1f) * f);
            ref var d = ref list.Add();
            d.Kind = Sprite == null ? DrawKind.Fill : DrawKind.Sprite;
            d.Sprite = Sprite;
            d.World = Matrix3x2.CreateTranslation(p.Position) * world;
            d.Size = new Vector2(size, size * heightPerWidth);
            d.Pivot = new Vector2(0.5f, 0.5f);
            d.Color = new Color(
                Mix(StartColor.R, EndColor.R, f) * tint.R,
                Mix(StartColor.G, EndColor.G, f) * tint.G,
                Mix(StartColor.B, EndColor.B, f) * tint.B,
                Mix(StartColor.A, EndColor.A, f) * tint.A * alpha);
            d.FillAmount = 1f;
        }
    }

    static float Mix(float a, float b, float f) => a + (b - a) * f;
}
