namespace SpiralSquad.Platform;

/// <summary>
/// How one emission's particles start: the effect's shape, pose and start speed and its generator's state as
/// they stood when it emitted. Emitting only moves the generator past the draws the start points take (the
/// pass needs no more than the count); the points are drawn again from the kept state and placed when the
/// particles are first read, so a fight no one watches never works them out and a window works them out on
/// the thread that gathers its sprites.
/// </summary>
internal struct ParticlePlacement
{
    RandomStream draws;
    ParticleShape shape;
    float radius;
    // The cone's opening as the tangent of its half-angle.
    float spread;
    Vector3 boxSize;
    Vector3 origin;
    Quaternion rotation;
    Vector3 scale;
    float speed;

    /// <summary>What <paramref name="count"/> particles of <paramref name="effect"/> emitted now need, taking their draws from <paramref name="rng"/>.</summary>
    public static ParticlePlacement Emit(ParticleEffect effect, RandomGenerator rng, int count)
    {
        var transform = effect.transform;
        var placement = new ParticlePlacement
        {
            draws = rng.stream,
            shape = effect.shape,
            radius = effect.shapeRadius,
            spread = effect.shape == ParticleShape.Cone ? MathF.Tan(Math.Clamp(effect.shapeAngle, 0f, 89f) * (MathF.PI / 180f)) : 0f,
            boxSize = effect.boxSize,
            origin = transform.position,
            rotation = transform.rotation,
            scale = transform.lossyScale,
            speed = effect.startSpeed,
        };
        placement.Skip(rng, count);
        return placement;
    }

    /// <summary>Moves <paramref name="rng"/> on by the draws <paramref name="count"/> start points take, as <see cref="StartPoints"/> would.</summary>
    readonly void Skip(RandomGenerator rng, int count)
    {
        switch (shape)
        {
            case ParticleShape.Sphere:
                var stream = rng.stream;
                var inside = 0;
                while (inside < count)
                {
                    var ball = new Vector3(Signed(ref stream), Signed(ref stream), Signed(ref stream));
                    inside += ball.LengthSquared() <= 1f ? 1 : 0;
                }
                rng.stream = stream;
                break;
            case ParticleShape.Circle:
                for (var i = 0; i < count; i++) rng.NextUInt();
                break;
            case ParticleShape.Box:
                for (var i = 0; i < 3 * count; i++) rng.NextUInt();
                break;
            default:
                for (var i = 0; i < count; i++) rng.InsideUnitCircle();
                break;
        }
    }

    /// <summary>
    /// Writes where the particles start in the world and how fast they fly into <paramref name="origins"/> and
    /// <paramref name="velocities"/> (as long as the count emitted), drawing from <paramref name="replay"/>, which it reseats.
    /// </summary>
    public readonly void Place(RandomGenerator replay, Span<Vector3> origins, Span<Vector3> velocities)
    {
        replay.stream = draws;
        StartPoints(replay, origins, velocities);
        // A blast is mostly placed unrotated: turning each start point by the identity would change nothing.
        if (rotation != Quaternion.Identity)
            for (var i = 0; i < origins.Length; i++)
            {
                origins[i] = origin + Vector3.Transform(origins[i] * scale, rotation);
                velocities[i] = Vector3.Transform(velocities[i], rotation) * speed;
            }
        else
            for (var i = 0; i < origins.Length; i++)
            {
                origins[i] = origin + origins[i] * scale;
                velocities[i] *= speed;
            }
    }

    /// <summary>
    /// Where the particles start in the effect's own frame and which way they fly, one for each place of
    /// <paramref name="positions"/> and <paramref name="directions"/>, drawn in order from <paramref name="rng"/>.
    /// </summary>
    readonly void StartPoints(RandomGenerator rng, Span<Vector3> positions, Span<Vector3> directions)
    {
        directions = directions[..positions.Length];
        switch (shape)
        {
            case ParticleShape.Sphere:
                SphereStartPoints(rng, positions, directions);
                break;
            case ParticleShape.Circle:
                for (var i = 0; i < positions.Length; i++)
                {
                    var angle = rng.Range(0f, MathF.Tau);
                    var direction = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                    directions[i] = direction;
                    positions[i] = direction * radius;
                }
                break;
            case ParticleShape.Box:
                for (var i = 0; i < positions.Length; i++)
                {
                    positions[i] = new Vector3(rng.Range(-0.5f, 0.5f) * boxSize.X, rng.Range(-0.5f, 0.5f) * boxSize.Y, rng.Range(-0.5f, 0.5f) * boxSize.Z);
                    directions[i] = Vector3.UnitY;
                }
                break;
            default:
                for (var i = 0; i < positions.Length; i++)
                {
                    var u = rng.InsideUnitCircle();
                    positions[i] = new Vector3(u.X * radius, 0f, u.Y * radius);
                    directions[i] = Vector3.Normalize(new Vector3(u.X * spread, 1f, u.Y * spread));
                }
                break;
        }
    }

    /// <summary>
    /// Most sparks of a fight come from blasts: each draw scales raw bits (no division), its own length turns it
    /// outwards, and the generator's state stays in registers for the whole burst. About half the draws fall
    /// outside the ball and are drawn again: each is written anyway and the place moves on only past one inside,
    /// so no branch hangs on a coin toss.
    /// </summary>
    readonly void SphereStartPoints(RandomGenerator rng, Span<Vector3> positions, Span<Vector3> directions)
    {
        var stream = rng.stream;
        var i = 0;
        while (i < positions.Length)
        {
            var ball = new Vector3(Signed(ref stream), Signed(ref stream), Signed(ref stream));
            var lengthSquared = ball.LengthSquared();
            var position = ball * radius;
            positions[i] = position;
            directions[i] = position.LengthSquared() > 1e-10f ? ball * (1f / MathF.Sqrt(lengthSquared)) : Vector3.UnitY;
            i += lengthSquared <= 1f ? 1 : 0;
        }
        rng.stream = stream;
    }

    /// <summary>A value in [-1, 1).</summary>
    static float Signed(ref RandomStream stream) => (int)stream.NextUInt() * (1f / 2147483648f);
}
