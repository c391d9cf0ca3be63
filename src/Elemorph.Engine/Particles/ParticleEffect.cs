using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Particles;

/// <summary>
/// A particle effect simulated on the CPU: a burst when it starts, a steady emission rate while it
/// plays, particles that live a while, fall with gravity and shrink or grow and change colour.
/// Effects below it in the hierarchy play and stop with it. It draws from its own generator so
/// visual effects never change the game's random draws, and its particle buffer is allocated once.
/// </summary>
public sealed class ParticleEffect : Component
{
    private Particle[] _particles = [];
    private int _alive;
    private bool _playing;
    private bool _emitting;
    private float _elapsed;
    private float _emitCarry;
    private ulong _rng;

    /// <summary>Seconds one cycle lasts; a non-looping effect stops emitting after it.</summary>
    public float Duration = 1f;

    /// <summary>Whether a cycle starts again when one ends.</summary>
    public bool Loop;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;

    /// <summary>Particles emitted at once at the start of every cycle.</summary>
    public int Burst;

    /// <summary>Seconds each particle lives, drawn per particle.</summary>
    public FloatRange Lifetime = new(1f, 1f);

    /// <summary>Units per second a particle is born with, drawn per particle.</summary>
    public FloatRange StartSpeed = new(1f, 1f);

    /// <summary>A particle's size at birth.</summary>
    public float StartSize = 1f;

    /// <summary>A particle's size at death (it shrinks or grows evenly).</summary>
    public float EndSize = 1f;

    /// <summary>A particle's colour at birth.</summary>
    public Color StartColor = Color.White;

    /// <summary>A particle's colour at death (it fades evenly).</summary>
    public Color EndColor = Color.White;

    /// <summary>World y acceleration (negative falls).</summary>
    public float Gravity;

    /// <summary>Radius of the sphere particles are born in.</summary>
    public float ShapeRadius;

    /// <summary>0: particles fly out in every direction; otherwise within this many degrees of the object's forward.</summary>
    public float ConeAngle;

    /// <summary>Plays when its object becomes active.</summary>
    public bool PlayOnEnable = true;

    /// <summary>Live particles at most; births past it are skipped.</summary>
    public int MaxParticles = 256;

    /// <summary>Particles stay where they were born when the object moves; off, they move with it (positions are then local).</summary>
    public bool WorldSpace = true;

    /// <summary>Seed of this effect's own generator; 0 takes one from the runtime in creation order.</summary>
    public ulong Seed;

    /// <summary>Played and not stopped: emitting, or a finished cycle whose last particles still live. False right after <see cref="Stop"/>.</summary>
    public bool IsPlaying => _playing;

    /// <summary>How many particles are alive.</summary>
    public int AliveCount => _alive;

    /// <summary>The live particles, for the renderer.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    /// <summary>Plays this effect (and with <paramref name="withChildren"/> every effect below it) from the start of a cycle.</summary>
    public void Play(bool withChildren = true)
    {
        if (!this.IsAlive())
        {
            return;
        }
        if (!withChildren)
        {
            PlaySelf();
            return;
        }
        var list = this.Effects.Scratch();
        try
        {
            SceneObject.GetComponentsInChildren(list);
            for (int i = 0; i < list.Count; i++)
            {
                list[i].PlaySelf();
            }
        }
        finally
        {
            this.Effects.Return(list);
        }
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (!this.IsAlive())
        {
            return;
        }
        if (!withChildren)
        {
            StopSelf(clear);
            return;
        }
        var list = this.Effects.Scratch();
        try
        {
            SceneObject.GetComponentsInChildren(list, includeInactive: true);
            for (int i = 0; i < list.Count; i++)
            {
                list[i].StopSelf(clear);
            }
        }
        finally
        {
            this.Effects.Return(list);
        }
    }

    /// <summary>
    /// Makes the particle buffer now. An effect whose object starts inactive otherwise makes it
    /// when first shown, which for a blast or a hit is in the middle of a fight.
    /// </summary>
    public void Prepare() => EnsureCapacity();

    /// <summary>Removes every live particle at once.</summary>
    public void Clear()
    {
        _alive = 0;
        if (!_emitting)
        {
            _playing = false;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnCreated()
    {
        if (Seed == 0)
        {
            Seed = this.Effects.NextSeed();
        }
        _rng = Seed;
        // The buffer is made now, not at the first burst, so the first hit in a fight allocates nothing.
        EnsureCapacity();
        this.Effects.Register(this);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            PlaySelf();
        }
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => StopSelf(clear: true);

    /// <inheritdoc/>
    protected internal override void OnDestroyed() => this.Effects.Unregister();

    private void PlaySelf()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        EnsureCapacity();
        _playing = true;
        _emitting = true;
        _elapsed = 0f;
        _emitCarry = 0f;
        Emit(Burst);
    }

    private void StopSelf(bool clear)
    {
        _emitting = false;
        _playing = false;
        if (clear)
        {
            _alive = 0;
        }
    }

    private void EnsureCapacity()
    {
        int max = Math.Max(0, MaxParticles);
        if (_particles.Length != max)
        {
            var next = new Particle[max];
            int keep = Math.Min(_alive, max);
            Array.Copy(_particles, next, keep);
            _particles = next;
            _alive = keep;
        }
    }

    internal void Simulate(float dt)
    {
        if (!_playing && _alive == 0)
        {
            return;
        }
        if (_particles.Length != Math.Max(0, MaxParticles))
        {
            EnsureCapacity();
        }
        // Age and move the living first, so particles born this frame start where they are born.
        var gravity = new Vector3(0f, Gravity * dt, 0f);
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_alive];
                i--;
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = StartSize + (EndSize - StartSize) * t;
            p.Color = Color.Lerp(StartColor, EndColor, t);
        }
        if (_emitting)
        {
            float cycle = Duration > 0f ? Duration : 0f;
            float before = _elapsed;
            _elapsed += dt;
            float emitTime = dt;
            if (!Loop && _elapsed >= cycle)
            {
                emitTime = MathF.Max(0f, cycle - before);
                _emitting = false;
            }
            _emitCarry += EmissionRate * emitTime;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            Emit(n);
            if (Loop && cycle > 0f)
            {
                while (_elapsed >= cycle)
                {
                    _elapsed -= cycle;
                    Emit(Burst);
                }
            }
        }
        if (!_emitting && _alive == 0)
        {
            _playing = false;
        }
    }

    private void Emit(int count)
    {
        if (count <= 0)
        {
            return;
        }
        var origin = WorldSpace ? Transform.Position : Vector3.Zero;
        var rotation = WorldSpace ? Transform.Rotation : Quaternion.Identity;
        for (int k = 0; k < count && _alive < _particles.Length; k++)
        {
            var dir = Direction(rotation);
            var offset = ShapeRadius > 0f ? RandomInSphere() * ShapeRadius : Vector3.Zero;
            ref var p = ref _particles[_alive++];
            p.Position = origin + offset;
            p.Velocity = dir * Range(StartSpeed);
            p.Age = 0f;
            p.Lifetime = MathF.Max(1e-3f, Range(Lifetime));
            p.Size = StartSize;
            p.Color = StartColor;
        }
    }

    private Vector3 Direction(Quaternion rotation)
    {
        if (ConeAngle <= 0f)
        {
            return RandomOnSphere();
        }
        // Uniform over the spherical cap around forward.
        float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathUtil.Deg2Rad);
        float z = 1f - Next01() * (1f - cosMax);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float a = Next01() * 2f * MathF.PI;
        return Vector3.Transform(new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z), rotation);
    }

    private Vector3 RandomOnSphere()
    {
        float z = Next01() * 2f - 1f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float a = Next01() * 2f * MathF.PI;
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private Vector3 RandomInSphere() => RandomOnSphere() * MathF.Cbrt(Next01());

    private float Range(FloatRange range) => range.Min + (range.Max - range.Min) * Next01();

    private float Next01()
    {
        // xorshift64*: small, fast and ours, so the game's generator is never touched.
        ulong x = _rng;
        x ^= x >> 12;
        x ^= x << 25;
        x ^= x >> 27;
        _rng = x;
        return ((x * 2685821657736338717UL) >> 40) / (float)(1UL << 24);
    }
}
