using System.Numerics;

namespace Pegwise.Engine.UI;

/// <summary>
/// A small burst or stream of sprites with velocity, gravity, growth and fade, simulated in the effect
/// object's local space on scaled time. The draw list draws the live particles at <see cref="Depth"/>.
/// </summary>
public sealed class ParticleEffect : Component
{
    private static readonly ContextSlot<State> s_state = new();

    private static State S => s_state.Value;

    internal struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
    }

    private XorShift _random = new(Interlocked.Increment(ref S.Seeds));
    private Particle[] _particles = [];
    private int _count;
    private float _elapsed;
    private float _emitCarry;
    private bool _emitting;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount { get; set; } = 16;

    /// <summary>Particles per second while emitting (0: burst only).</summary>
    public float EmissionRate { get; set; }

    /// <summary>Seconds the effect emits after <see cref="Play"/> when <see cref="EmissionRate"/> is above 0.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool PlayOnEnable { get; set; }

    public int MaxParticles { get; set; } = 64;

    public float Lifetime { get; set; } = 0.8f;

    /// <summary>Start speed in units per second; each particle varies by ±<see cref="SpeedVariation"/> of it.</summary>
    public float StartSpeed { get; set; } = 300f;

    public float SpeedVariation { get; set; } = 0.3f;

    /// <summary>Direction of emission in degrees (0 = right, 90 = up).</summary>
    public float Angle { get; set; } = 90f;

    /// <summary>Full width of the emission cone in degrees (360: all around).</summary>
    public float Spread { get; set; } = 360f;

    public Vector2 Gravity { get; set; } = new(0f, -600f);

    public float StartSize { get; set; } = 24f;

    public float EndSize { get; set; } = 8f;

    public Color4 StartColor { get; set; } = Color4.White;

    /// <summary>Colour at the end of a particle's life; a transparent end fades it out.</summary>
    public Color4 EndColor { get; set; } = Color4.White.WithAlpha(0f);

    /// <summary>Sprite of each particle; empty draws a plain square.</summary>
    public string SpriteName { get; set; } = "";

    /// <summary>Drawing depth among the widgets of the same panel.</summary>
    public int Depth { get; set; }

    /// <summary>True while emitting or while particles are alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    public int ParticleCount => _count;

    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play()
    {
        EnsureCapacity();
        _elapsed = 0;
        _emitCarry = 0;
        _emitting = EmissionRate > 0;
        for (var i = 0; i < BurstCount; i++)
            Emit();
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
            _count = 0;
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
            Play();
    }

    protected override void OnDisable() => Stop(clear: true);

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0)
            return;
        if (_emitting)
        {
            _elapsed += dt;
            _emitCarry += EmissionRate * dt;
            while (_emitCarry >= 1f)
            {
                _emitCarry -= 1f;
                Emit();
            }
            if (!Loop && _elapsed >= Duration)
                _emitting = false;
        }
        var gravity = Gravity * dt;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
        }
    }

    internal float SizeAt(in Particle p) => StartSize + (EndSize - StartSize) * (p.Age / p.Life);

    internal Color4 ColorAt(in Particle p) => Color4.Lerp(StartColor, EndColor, p.Age / p.Life);

    private void EnsureCapacity()
    {
        if (_particles.Length < MaxParticles)
            Array.Resize(ref _particles, MaxParticles);
    }

    private void Emit()
    {
        EnsureCapacity();
        if (_count >= _particles.Length)
            return;
        var angle = (Angle + (_random.NextFloat() - 0.5f) * Spread) * MathF.PI / 180f;
        var speed = StartSpeed * (1f + (_random.NextFloat() * 2f - 1f) * SpeedVariation);
        _particles[_count++] = new Particle
        {
            Position = Vector2.Zero,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Age = 0,
            Life = Math.Max(0.01f, Lifetime),
        };
    }

    private sealed class State
    {
        public int Seeds;
    }
}
