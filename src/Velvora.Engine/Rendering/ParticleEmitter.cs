using System.Numerics;
using Velvora.Engine.Platform;
using Velvora.Engine.Resources;

namespace Velvora.Engine.Rendering;

/// <summary>
/// A simple emitter: bursts of particles (and optionally a steady rate) that fly from the object's pivot with a
/// speed and direction spread, fall with gravity and change colour and size over their life. Particles live in a
/// fixed pool (<see cref="MaxParticles"/>); updating and drawing allocate nothing. Runs on real time unless
/// <see cref="UseGameTime"/>. Draw phase draws sprites (or squares) in the object's space.
/// </summary>
public sealed class ParticleEmitter : Graphic
{
    private struct Particle
    {
        public Vector2 Pos, Vel;
        public float Age, Life, Rotation, Spin;
    }

    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _rateCarry;
    private Random _random = new(1);

    public ParticleEmitter() => RaycastTarget = false;

    public Sprite? Sprite { get; set; }

    /// <summary>The particles' colouring; setting one takes its start and end colours.</summary>
    public ParticleMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            if (value is null) return;
            StartColor = value.StartColor;
            EndColor = value.EndColor;
        }
    }

    private ParticleMaterial? _material;
    public int BurstCount { get; set; } = 20;
    /// <summary>Particles per second while playing (0 = bursts only).</summary>
    public float Rate { get; set; }
    /// <summary>Seconds the emitter keeps emitting at <see cref="Rate"/>; below 0 = until stopped.</summary>
    public float EmitDuration { get; set; } = -1;
    public float LifetimeMin { get; set; } = 0.6f;
    public float LifetimeMax { get; set; } = 1.2f;
    public float SpeedMin { get; set; } = 200;
    public float SpeedMax { get; set; } = 500;
    /// <summary>Centre direction in degrees (90 = up) and the total spread around it.</summary>
    public float Direction { get; set; } = 90;
    public float Spread { get; set; } = 360;
    /// <summary>Layout units per second² (negative = down).</summary>
    public Vector2 Gravity { get; set; } = new(0, -600);
    public Color4 StartColor { get; set; } = Color4.White;
    public Color4 EndColor { get; set; } = Color4.White.WithAlpha(0);
    public float StartSize { get; set; } = 24;
    public float EndSize { get; set; } = 8;
    public float SpinMax { get; set; } = 180;
    public bool UseGameTime { get; set; }
    public bool PlayOnEnable { get; set; }

    public int MaxParticles
    {
        get => _particles.Length;
        set => Array.Resize(ref _particles, Math.Max(1, value));
    }

    public bool IsEmitting { get; private set; }
    public float EmitElapsed { get; private set; }
    public int AliveCount => _count;

    /// <summary>True while emitting or while particles are alive.</summary>
    public bool IsAlive => IsEmitting || _count > 0;

    /// <summary>Seeds the random stream (tests and replays).</summary>
    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>Clears every particle and starts again: one burst now, then the rate.</summary>
    public void Restart()
    {
        _count = 0;
        _rateCarry = 0;
        EmitElapsed = 0;
        IsEmitting = true;
        Emit(BurstCount);
    }

    /// <summary>Same as <see cref="Restart"/>.</summary>
    public void Play() => Restart();

    /// <summary>Stops emitting; with <paramref name="clear"/> removes the live particles too.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear) _count = 0;
    }

    /// <summary>One extra burst of <paramref name="count"/> particles (capped by the pool).</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            float angle = (Direction + ((float)_random.NextDouble() - 0.5f) * Spread) * (MathF.PI / 180f);
            float speed = SpeedMin + (SpeedMax - SpeedMin) * (float)_random.NextDouble();
            _particles[_count++] = new Particle
            {
                Pos = Vector2.Zero,
                Vel = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Life = LifetimeMin + (LifetimeMax - LifetimeMin) * (float)_random.NextDouble(),
                Spin = ((float)_random.NextDouble() * 2 - 1) * SpinMax,
            };
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Restart();
    }

    protected override void Update()
    {
        float dt = UseGameTime ? Time.DeltaTime : Time.RealDeltaTime;
        Step(dt);
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (Update does this every frame).</summary>
    public void Step(float dt)
    {
        if (IsEmitting)
        {
            EmitElapsed += dt;
            if (EmitDuration >= 0 && EmitElapsed >= EmitDuration) IsEmitting = false;
            else if (Rate > 0)
            {
                _rateCarry += Rate * dt;
                int n = (int)_rateCarry;
                _rateCarry -= n;
                Emit(n);
            }
            if (Rate <= 0 && EmitDuration < 0) IsEmitting = false; // a pure burst is done once emitted
        }
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) continue;
            p.Vel += Gravity * dt;
            p.Pos += p.Vel * dt;
            p.Rotation += p.Spin * dt;
            _particles[w++] = p;
        }
        _count = w;
    }

    public override void Draw(ref DrawContext context)
    {
        if (_count == 0) return;
        var world = context.World;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Life > 0 ? p.Age / p.Life : 1;
            var c = Color4.Lerp(StartColor, EndColor, t) * Color;
            c = c.WithAlpha(c.A * context.Alpha);
            if (c.A <= 0) continue;
            float size = StartSize + (EndSize - StartSize) * t;
            var ctx = context;
            ctx.World = System.Numerics.Matrix3x2.CreateRotation(p.Rotation * (MathF.PI / 180f)) * System.Numerics.Matrix3x2.CreateTranslation(p.Pos) * world;
            ctx.ToCanvas(new RectF(-size / 2, -size / 2, size, size), out var dest, out var pivot, out var rot);
            if (Sprite != null && !Sprite.Texture.IsDisposed) context.List.AddSprite(Sprite.Texture, Sprite.Source, dest, c, rot, pivot);
            else context.List.AddRect(dest, c, rot, pivot);
        }
    }
}
