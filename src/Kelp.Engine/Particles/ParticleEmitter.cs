using System.Numerics;
using Kelp.Engine.Animation;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.Particles;

/// <summary>
/// Emits sprite particles from its object: a steady rate and timed bursts within cycles of
/// <see cref="Duration"/> seconds, each particle with its own lifetime, speed, direction, size and
/// colour, the size and colour changing over its life. Particles live in a fixed array of
/// <see cref="MaxParticles"/>, so a running emitter allocates nothing. Drawn by the cameras as sprites.
/// </summary>
public sealed class ParticleEmitter : Component, IWorldDrawable
{
    private static int _seedCounter;
    private static Sprite? _dot;

    /// <summary>The picture of every particle; null draws plain squares.</summary>
    public Sprite? Sprite { get; set; }
    public Material? Material { get; set; }

    /// <summary>Seconds of one emission cycle; 0 or less emits for ever, bursts firing once.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnEnable { get; set; } = true;
    public int MaxParticles { get; set; } = 200;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; set; } = [];

    /// <summary>Seconds a particle lives.</summary>
    public FloatRange StartLifetime { get; set; } = new(1f);

    /// <summary>World units per second.</summary>
    public FloatRange StartSpeed { get; set; } = new(2f);

    /// <summary>Height in world units (the width follows the sprite's shape).</summary>
    public FloatRange StartSize { get; set; } = new(0.2f);

    /// <summary>Degrees, counter-clockwise.</summary>
    public FloatRange StartRotation { get; set; } = new(0f);

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public FloatRange AngularVelocity { get; set; } = new(0f);
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Degrees from the object's x axis towards its y axis: 90 emits upwards.</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Full angle in degrees of the cone around <see cref="Direction"/>; 360 emits every way.</summary>
    public float Spread { get; set; } = 30f;

    /// <summary>Particles start at random points of a disc of this radius around the object.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>World units per second squared.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Multiplies the start size over the particle's life (time 0…1).</summary>
    public AnimationCurve? SizeOverLife { get; set; }

    /// <summary>Multiplies the start colour over the particle's life (time 0…1).</summary>
    public Gradient? ColorOverLife { get; set; }

    /// <summary>True: particles stay where they were emitted when the object moves. False: they move with it.</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Seed of the emitter's random numbers; 0 picks one.</summary>
    public int Seed { get; set; }

    [NonSerialized]
    private Particle[] _particles = [];

    [NonSerialized]
    private int _count;

    [NonSerialized]
    private bool _emitting;

    [NonSerialized]
    private bool _freshCycle;

    [NonSerialized]
    private float _time;

    [NonSerialized]
    private float _rateCarry;

    [NonSerialized]
    private uint _random;

    [NonSerialized]
    private CameraRenderSystem? _drawSystem;

    [NonSerialized]
    private ParticleSimulation? _simulation;

    public int SortingOrder { get; set; }

    /// <summary>Emitting new particles.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public bool IsPaused { get; private set; }

    public int ParticleCount => _count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _time;

    private static Sprite Dot => _dot ??= Sprite.FromTexture(Texture2D.White, 1f);

    /// <summary>Starts emitting from the start of a cycle; does nothing while already emitting.</summary>
    public void Play()
    {
        IsPaused = false;
        if (_emitting)
        {
            return;
        }

        EnsureStorage();
        _emitting = true;
        _freshCycle = true;
        _time = 0f;
        _rateCarry = 0f;
    }

    /// <summary>Stops emitting; the particles alive live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Pause() => IsPaused = true;

    public void Clear() => _count = 0;

    /// <summary>Emits particles now, emitting or not.</summary>
    public void Emit(int count) => Emit(count, 0f, 0f);

    /// <summary>Moves the emitter on by <paramref name="seconds"/>: the frame system calls it; call it to warm an effect up.</summary>
    public void Simulate(float seconds)
    {
        if (IsPaused || seconds <= 0f || (!_emitting && _count == 0))
        {
            return;
        }

        AgeParticles(seconds);
        if (_emitting)
        {
            AdvanceEmission(seconds);
        }
    }

    public void Draw(Camera camera, IRenderer renderer)
    {
        if (_count == 0)
        {
            return;
        }

        var sprite = Sprite ?? Dot;
        var view = camera.View;
        var region = sprite.Region;
        var aspect = region.Height > 0f ? region.Width / region.Height : 1f;
        var matrix = Transform.LocalToWorld;
        var turn = WorldSpace ? 0f : Transform.WorldRotationZ;
        var command = new SpriteDrawCommand
        {
            Texture = sprite.Texture,
            Source = region,
            Material = Material,
        };
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var life = p.Age / p.Lifetime;
            var height = p.Size * (SizeOverLife?.Evaluate(life) ?? 1f) * view.PixelsPerUnit;
            if (height <= 0f)
            {
                continue;
            }

            var color = ColorOverLife is null ? p.Color : p.Color * ColorOverLife.Evaluate(life);
            var size = new Vector2(height * aspect, height);
            command.Position = view.WorldToScreen(WorldPosition(p.Position, matrix));
            command.Size = size;
            command.Origin = size * 0.5f;
            command.Rotation = -(p.Rotation + turn);
            command.Tint = color;
            renderer.DrawSprite(command);
        }
    }

    public bool TryGetWorldBounds(out RectF bounds)
    {
        if (_count == 0)
        {
            bounds = default;
            return false;
        }

        var matrix = Transform.LocalToWorld;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var reach = 0f;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var at = WorldPosition(p.Position, matrix);
            var point = new Vector2(at.X, at.Y);
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
            reach = MathF.Max(reach, p.Size);
        }

        // Half a diagonal of the largest particle, with room for the size curve and a wide sprite.
        reach *= 2f;
        bounds = RectF.FromMinMax(min - new Vector2(reach), max + new Vector2(reach));
        return true;
    }

    protected internal override void OnEnabled()
    {
        _drawSystem = World!.GetSystem<CameraRenderSystem>();
        _drawSystem.Register(this);
        _simulation = World.GetSystem<ParticleSimulation>();
        _simulation.Add(this);
        if (PlayOnEnable)
        {
            Clear();
            _emitting = false;
            Play();
        }
    }

    protected internal override void OnDisabled()
    {
        _drawSystem?.Unregister(this);
        _simulation?.Remove(this);
        _drawSystem = null;
        _simulation = null;
    }

    private void EnsureStorage()
    {
        var capacity = Math.Max(0, MaxParticles);
        if (_particles.Length != capacity)
        {
            var resized = new Particle[capacity];
            _count = Math.Min(_count, capacity);
            Array.Copy(_particles, resized, _count);
            _particles = resized;
        }

        if (_random == 0)
        {
            _random = Seed != 0 ? (uint)Seed : (uint)HashCode.Combine(Interlocked.Increment(ref _seedCounter), Environment.TickCount);
            if (_random == 0)
            {
                _random = 0x9E3779B9u;
            }
        }
    }

    private void AgeParticles(float seconds)
    {
        var gravity = Gravity * seconds;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last one in: order does not matter and nothing moves but one slot.
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity += gravity;
            p.Position += p.Velocity * seconds;
            p.Rotation += p.AngularVelocity * seconds;
            i++;
        }
    }

    private void AdvanceEmission(float seconds)
    {
        var cycle = Duration > 0f ? Duration : float.PositiveInfinity;
        var emitting = seconds;
        if (!Looping && _time + seconds >= cycle)
        {
            emitting = MathF.Max(0f, cycle - _time);
        }

        // A little slack so that 60 frames of a sixtieth at 10 a second make exactly 10.
        _rateCarry += MathF.Max(0f, RateOverTime) * emitting;
        var due = (int)(_rateCarry + 1e-4f);
        _rateCarry = MathF.Max(0f, _rateCarry - due);
        if (due > 0)
        {
            // The last one fell due carry ÷ rate seconds ago, each earlier one a period before it.
            var period = 1f / RateOverTime;
            Emit(due, MathF.Min(emitting, (_rateCarry + due - 1f) * period), -period);
        }

        var from = _time;
        var to = _time + seconds;
        for (var wraps = 0; ; wraps++)
        {
            FireBursts(from, MathF.Min(to, cycle));
            if (to < cycle)
            {
                break;
            }

            if (!Looping || wraps >= 16)
            {
                _emitting = false;
                to = cycle;
                break;
            }

            to -= cycle;
            from = 0f;
            _freshCycle = true;
        }

        _time = to;
    }

    /// <summary>Bursts due in (from, to], or [from, to] at the start of a cycle.</summary>
    private void FireBursts(float from, float to)
    {
        var fresh = _freshCycle;
        _freshCycle = false;
        for (var b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            var cycles = Math.Max(1, burst.Cycles);
            for (var k = 0; k < cycles; k++)
            {
                var at = burst.Time + (k * burst.Interval);
                if ((at > from || (fresh && at == from)) && at <= to)
                {
                    Emit(burst.Count, to - at, 0f);
                }
            }
        }
    }

    /// <summary>Emits <paramref name="count"/> particles, the first already <paramref name="age"/> seconds old, each next one <paramref name="ageStep"/> older.</summary>
    private void Emit(int count, float age, float ageStep)
    {
        EnsureStorage();
        var matrix = Transform.LocalToWorld;
        for (var i = 0; i < count && _count < _particles.Length; i++)
        {
            Spawn(matrix, MathF.Max(0f, age + (i * ageStep)));
        }
    }

    /// <summary>A new particle, moved on by the part of the frame since it was born.</summary>
    private void Spawn(in Matrix4x4 matrix, float age)
    {
        ref var p = ref _particles[_count++];
        p.Age = age;
        p.Lifetime = MathF.Max(1e-3f, StartLifetime.At(NextFloat()));
        p.Size = StartSize.At(NextFloat());
        p.Rotation = StartRotation.At(NextFloat());
        p.AngularVelocity = AngularVelocity.At(NextFloat());
        p.Color = StartColor;

        var angle = (Direction + ((NextFloat() - 0.5f) * Spread)) * (MathF.PI / 180f);
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var offset = Vector2.Zero;
        if (ShapeRadius > 0f)
        {
            var around = NextFloat() * 2f * MathF.PI;
            var distance = ShapeRadius * MathF.Sqrt(NextFloat());
            offset = new Vector2(MathF.Cos(around), MathF.Sin(around)) * distance;
        }

        var speed = StartSpeed.At(NextFloat());
        if (WorldSpace)
        {
            // Turn the emitter's local direction and offset into the world once, at birth.
            var turned = Vector2.TransformNormal(direction, matrix);
            var length = turned.Length();
            direction = length > 1e-6f ? turned / length : Vector2.Zero;
            offset = Vector2.TransformNormal(offset, matrix);
            p.Position = new Vector2(matrix.M41, matrix.M42) + offset;
        }
        else
        {
            p.Position = offset;
        }

        p.Velocity = direction * speed;
        if (age > 0f)
        {
            if (age >= p.Lifetime)
            {
                _count--;
                return;
            }

            p.Velocity += Gravity * age;
            p.Position += p.Velocity * age;
            p.Rotation += p.AngularVelocity * age;
        }
    }

    private Vector3 WorldPosition(Vector2 position, in Matrix4x4 matrix) =>
        WorldSpace ? new Vector3(position, 0f) : Vector3.Transform(new Vector3(position, 0f), matrix);

    /// <summary>0…1 from a xorshift generator: cheap and allocation-free.</summary>
    private float NextFloat()
    {
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
        public float AngularVelocity;
        public Color Color;
    }
}
