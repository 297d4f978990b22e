using System.Numerics;

namespace Ovra.Utils;

/// <summary>
/// A simple emitter of round particles in its object's local space: born at random in the area, drifting
/// with a velocity drawn from a range, sized and faded over their life. Storage is fixed, so it never allocates.
/// </summary>
public sealed class ParticleEffect : Renderable
{
    private const int Capacity = 128;

    private readonly Particle[] particles = new Particle[Capacity];
    private float emitDebt;

    public bool IsPlaying { get; private set; }

    /// <summary>The most particles alive at once (the effect's limit, at most 128).</summary>
    public int MaxParticles { get; set; } = 50;

    public float EmitPerSecond { get; set; } = 10f;

    /// <summary>Birth area: bottom-left corner and size, in local units.</summary>
    public Vector2 AreaOrigin { get; set; }

    public Vector2 AreaSize { get; set; } = new(100f, 100f);

    public Vector2 VelocityMin { get; set; } = new(-10f, 40f);

    public Vector2 VelocityMax { get; set; } = new(10f, 80f);

    public float SizeMin { get; set; } = 10f;

    public float SizeMax { get; set; } = 30f;

    public float Lifetime { get; set; } = 4f;

    /// <summary>Sideways sway amplitude in local units, for snow.</summary>
    public float Sway { get; set; }

    public Color4 Color { get; set; } = Color4.White;

    public int AliveCount { get; private set; }

    public void Play() => IsPlaying = true;

    public void Stop() => IsPlaying = false;

    public void Clear()
    {
        Array.Clear(particles);
        AliveCount = 0;
    }

    protected internal override void Update(float deltaTime)
    {
        var random = Runtime.Services.Random;
        var alive = 0;
        for (var i = 0; i < Capacity; i++)
        {
            ref var p = ref particles[i];
            if (p.Life <= 0f)
            {
                continue;
            }

            p.Age += deltaTime;
            if (p.Age >= p.Life)
            {
                p.Life = 0f;
                continue;
            }

            p.Position += p.Velocity * deltaTime;
            alive++;
        }

        if (IsPlaying)
        {
            emitDebt += EmitPerSecond * deltaTime;
            var limit = Math.Min(MaxParticles, Capacity);
            for (var i = 0; i < Capacity && emitDebt >= 1f && alive < limit; i++)
            {
                ref var p = ref particles[i];
                if (p.Life > 0f)
                {
                    continue;
                }

                p.Position = AreaOrigin + new Vector2(random.Range(0f, AreaSize.X), random.Range(0f, AreaSize.Y));
                p.Velocity = new Vector2(random.Range(VelocityMin.X, VelocityMax.X), random.Range(VelocityMin.Y, VelocityMax.Y));
                p.Size = random.Range(SizeMin, SizeMax);
                p.Life = Lifetime * random.Range(0.7f, 1.3f);
                p.Age = 0f;
                p.Phase = random.Range(0f, 6.283f);
                emitDebt -= 1f;
                alive++;
            }

            emitDebt = MathF.Min(emitDebt, 1f);
        }

        AliveCount = alive;
    }

    public override void Draw(DrawList frame, Camera2D camera, float alpha)
    {
        SceneObject.World(out var origin, out var worldScale);
        var scale = MathF.Abs(worldScale.X);
        var ppu = camera.PixelsPerUnit;
        for (var i = 0; i < Capacity; i++)
        {
            ref var p = ref particles[i];
            if (p.Life <= 0f)
            {
                continue;
            }

            var t = p.Age / p.Life;

            // Fade in over the first tenth of a life and out over the last third.
            var fade = MathF.Min(1f, MathF.Min(t * 10f, (1f - t) * 3f));
            var x = p.Position.X + (Sway * MathF.Sin(p.Phase + (p.Age * 1.7f)));
            var screen = camera.WorldToDrawn(origin + (worldScale * new Vector3(x, p.Position.Y, 0f)));
            ref var item = ref frame.Add();
            item.Shape = DrawShape.Circle;
            item.X = screen.X;
            item.Y = screen.Y;
            item.Width = p.Size * scale * ppu;
            item.Height = item.Width;
            item.Color = Color with { A = Color.A * alpha * fade };
        }
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Size;
        public float Life;
        public float Age;
        public float Phase;
    }
}
