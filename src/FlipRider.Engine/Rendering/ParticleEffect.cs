using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Rendering;

namespace FlipRider.Engine.Rendering;

/// <summary>
/// How a <see cref="ParticleEffect"/> looks and moves. Speeds in world units per second, angles in
/// degrees (counter-clockwise, 0 pointing along the emitter's x axis), sizes as a scale of the sprite.
/// </summary>
public sealed record ParticleSettings
{
    public required Sprite Sprite { get; init; }

    /// <summary>Particles in the pool; no more than this are alive at once.</summary>
    public int Count { get; init; } = 24;

    /// <summary>Particles thrown out at once when the effect is enabled.</summary>
    public int Burst { get; init; }

    /// <summary>Particles per second while the effect is enabled.</summary>
    public float Rate { get; init; }

    public float Lifetime { get; init; } = 1f;

    public float SpeedMin { get; init; } = 1f;

    public float SpeedMax { get; init; } = 2f;

    public float Direction { get; init; } = 90f;

    /// <summary>Half the fan of directions either side of <see cref="Direction"/>.</summary>
    public float Spread { get; init; } = 180f;

    /// <summary>Vertical acceleration, world units per second squared (negative falls).</summary>
    public float Gravity { get; init; }

    /// <summary>Share of the velocity kept per second (1 keeps it all).</summary>
    public float Drag { get; init; } = 1f;

    public float StartSize { get; init; } = 1f;

    public float EndSize { get; init; } = 1f;

    public float SpinMax { get; init; }

    public Color StartColor { get; init; } = Color.White;

    public Color EndColor { get; init; } = Color.White.WithAlpha(0);

    public int SortingOrder { get; init; } = 20;
}

/// <summary>
/// A small sprite particle effect: a fixed pool of child objects, emitted in a burst when enabled
/// and/or at a steady rate while enabled, moving in world space so a moving emitter leaves a trail.
/// Nothing is allocated after it is built.
/// </summary>
public sealed class ParticleEffect : Component
{
    private Particle[] particles = [];
    private float emitDebt;
    private int pendingBurst;

    public ParticleSettings? settings;

    /// <summary>Particles alive now.</summary>
    public int AliveCount
    {
        get
        {
            var n = 0;
            foreach (var p in particles)
            {
                n += p.Life > 0 ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Makes the effect and its pool under <paramref name="parent"/> (at the root when null).</summary>
    public static ParticleEffect Build(GameObject? parent, string name, ParticleSettings settings, Vector2 localPosition, float localRotation = 0, bool active = true)
    {
        var obj = new GameObject(name, parent);
        obj.SetActive(false);
        obj.Transform.SetLocalPose(localPosition, localRotation);
        var effect = obj.AddComponent<ParticleEffect>();
        effect.settings = settings;
        effect.particles = new Particle[settings.Count];
        for (var i = 0; i < settings.Count; i++)
        {
            var piece = new GameObject($"{name}{i}", obj);
            var renderer = piece.AddComponent<SpriteRenderer>();
            renderer.Sprite = settings.Sprite;
            renderer.SortingOrder = settings.SortingOrder;
            renderer.Enabled = false;
            effect.particles[i] = new Particle { Renderer = renderer };
        }

        obj.SetActive(active);
        return effect;
    }

    // The burst waits for the first frame step, so an effect placed right after it is made bursts where it was put.
    protected internal override void OnEnabled()
    {
        emitDebt = 0;
        pendingBurst = settings?.Burst ?? 0;
    }

    protected internal override void OnDisabled()
    {
        foreach (var p in particles)
        {
            p.Life = 0;
            p.Renderer!.Enabled = false;
        }
    }

    protected internal override void OnFrameStep()
    {
        if (settings == null)
        {
            return;
        }

        for (; pendingBurst > 0; pendingBurst--)
        {
            Emit(settings);
        }

        var dt = GameTime.FrameDuration;
        if (settings.Rate > 0)
        {
            emitDebt += settings.Rate * dt;
            while (emitDebt >= 1f)
            {
                emitDebt -= 1f;
                Emit(settings);
            }
        }

        var drag = settings.Drag >= 1f ? 1f : MathF.Pow(Math.Max(settings.Drag, 0f), dt);
        foreach (var p in particles)
        {
            if (p.Life <= 0)
            {
                continue;
            }

            p.Life -= dt;
            if (p.Life <= 0)
            {
                p.Renderer!.Enabled = false;
                continue;
            }

            p.Velocity = (p.Velocity + new Vector2(0, settings.Gravity * dt)) * drag;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            var age = 1f - p.Life / settings.Lifetime;
            var size = settings.StartSize + (settings.EndSize - settings.StartSize) * age;
            var t = p.Renderer!.Transform;
            t.Position = p.Position;
            t.Rotation = p.Rotation;
            t.LocalScale = new Vector2(size, size);
            p.Renderer.Color = Lerp(settings.StartColor, settings.EndColor, age);
        }
    }

    private void Emit(ParticleSettings s)
    {
        Particle? slot = null;
        foreach (var p in particles)
        {
            if (p.Life <= 0)
            {
                slot = p;
                break;
            }
        }

        if (slot == null)
        {
            return;
        }

        var random = Runtime.Current.Random;
        var angle = Transform.Rotation + s.Direction + random.Range(-s.Spread, s.Spread);
        var speed = random.Range(s.SpeedMin, s.SpeedMax);
        slot.Life = s.Lifetime * random.Range(0.7f, 1f);
        slot.Position = Transform.Position;
        slot.Velocity = Engine.Transform.Rotate(new Vector2(speed, 0), angle);
        slot.Rotation = random.Range(0f, 360f);
        slot.Spin = random.Range(-s.SpinMax, s.SpinMax);
        var t = slot.Renderer!.Transform;
        t.Position = slot.Position;
        t.LocalScale = new Vector2(s.StartSize, s.StartSize);
        slot.Renderer.Color = s.StartColor;
        slot.Renderer.Enabled = true;
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private sealed class Particle
    {
        public SpriteRenderer? Renderer;
        public Vector2 Position;
        public Vector2 Velocity;
        public float Rotation;
        public float Spin;
        public float Life;
    }
}
