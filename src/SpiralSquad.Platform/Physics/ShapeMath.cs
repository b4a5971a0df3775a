/*
 * Contact tests between two world shapes and ray casts against one, computed from the arguments
 * alone with no state kept between calls. Separation picks a routine by whether each shape is a
 * box: two rounded shapes compare their core segments, a rounded shape against a box works in the
 * box's local frame, and two boxes go through a separating axis test. Overlaps reads only the sign
 * of that result. Raycast picks a routine by shape kind and reports the first entry point, with
 * zero distance and a default normal on a miss. Contact normals point from b towards a, and
 * callers must pass ray directions of unit length for distances to be right.
 */
namespace SpiralSquad.Platform;

/// <summary>Narrow phase: separation with a contact normal and point for every pair of shapes, and ray casts.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Compared mainly with squared lengths, so a segment shorter than about 0.00003 counts as a
    /// point.
    /// </summary>
    const float Tiny = 1e-9f;
    /// <summary>
    /// Each step keeps 0.618 of the interval, so 20 steps narrow it to about 0.00007 of the
    /// segment's length.
    /// </summary>
    const int SearchSteps = 20;

    /// <summary>
    /// Signed distance between the surfaces of <paramref name="a"/> and <paramref name="b"/>: negative when they
    /// overlap (by that depth). <paramref name="normal"/> points from b towards a; <paramref name="point"/> lies on b's surface.
    /// When a box is involved and the shapes are far apart, the positive value may be only a lower bound of the
    /// distance, which is all contact tests need.
    /// </summary>
    public static float Separation(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        if (!a.IsBox && !b.IsBox) return SegmentSegment(a, b, out normal, out point);
        if (!a.IsBox) return SegmentBox(a, b, out normal, out point);
        if (!b.IsBox)
        {
            // The roles are swapped here, so n points from a towards b and has to be negated to
            // keep the rule that the normal points from b towards a.
            var s = SegmentBox(b, a, out var n, out var onBox);
            normal = -n;
            // onBox is on a's surface; the point on b's surface lies one separation further along the normal.
            point = onBox - normal * s;
            return s;
        }
        return BoxBox(a, b, out normal, out point);
    }

    /// <summary>
    /// Surfaces that just touch, at a separation of exactly 0, count as overlapping. A far-apart
    /// lower bound does no harm here, since it is still positive.
    /// </summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b) => Separation(a, b, out _, out _) <= 0f;

    /// <summary>
    /// Reduces both shapes to their core segments and takes the radii off the distance between
    /// them: cores 0.8 apart with radii of 0.5 each give -0.2, an overlap of 0.2.
    /// </summary>
    static float SegmentSegment(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        ClosestPointsOnSegments(a.p0, a.p1, b.p0, b.p1, out var ca, out var cb);
        var delta = ca - cb;
        var dist = delta.Length();
        // Crossing or coincident cores leave no direction to normalize, so one is made from the
        // centers or, failing that, from a direction across a's core.
        normal = dist > 1e-6f ? delta / dist : FallbackNormal(a.center - b.center, a.p1 - a.p0);
        point = cb + normal * b.radius;
        return dist - a.radius - b.radius;
    }

    /// <summary>Closest points of segments p1-q1 and p2-q2 (Ericson, Real-Time Collision Detection 5.1.9).</summary>
    static void ClosestPointsOnSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        // Point-like segments are handled first because their squared lengths are divisors below.
        if (a <= Tiny && e <= Tiny)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= Tiny)
        {
            s = 0f;
            t = MathX.Clamp01(f / e);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = MathX.Clamp01(-c / a);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // Parallel segments have a zero determinant and many equally close pairs, so s
                // starts at 0 and the steps below settle t and, if needed, s again.
                s = denom > Tiny ? MathX.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the point on the second segment, so s must be solved again for
                // that end. For (0,0,0)-(2,0,0) against (1,1,0)-(3,2,0), s is first held to 0 and
                // t comes out as -0.6; t becomes 0 and s is redone as 0.5, which gives (1,0,0) and
                // (1,1,0).
                if (t < 0f)
                {
                    t = 0f;
                    s = MathX.Clamp01(-c / a);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = MathX.Clamp01((b - c) / a);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>A sphere or capsule <paramref name="a"/> against the box <paramref name="box"/>.</summary>
    static float SegmentBox(in WorldShape a, in WorldShape box, out Vector3 normal, out Vector3 point)
    {
        // The conjugate undoes the rotation only for a unit quaternion. In the box's frame the box
        // is axis-aligned around the origin, so a clamp to its half extents finds the nearest
        // point.
        var inverse = Quaternion.Conjugate(box.rotation);
        var p = Vector3.Transform(a.p0 - box.center, inverse);
        var q = Vector3.Transform(a.p1 - box.center, inverse);
        var h = box.halfExtents;

        if ((q - p).LengthSquared() > Tiny)
        {
            // Far apart, the ball around the whole capsule settles it without a search; its gap is a lower bound.
            var mid = (p + q) * 0.5f;
            var reach = (q - p).Length() * 0.5f + a.radius;
            var near = Vector3.Clamp(mid, -h, h);
            var gap = Vector3.Distance(mid, near);
            // A reach is never negative, so passing this test also means gap is above zero and can
            // be divided by.
            if (gap > reach)
            {
                normal = Vector3.Transform((mid - near) / gap, box.rotation);
                point = box.center + Vector3.Transform(near, box.rotation);
                return gap - reach;
            }
        }

        // How deep the segment reaches inside is concave along it; its maximum tells inside from outside.
        var t = ArgMaxDepth(p, q, h);
        var deepest = Vector3.Lerp(p, q, t);
        // A positive depth means that part of the core itself is inside the box, where clamping
        // would return the same point and give no direction. The way out is then through the
        // nearest face.
        var depth = InnerDepth(deepest, h, out var axis);
        if (depth > 0f)
        {
            var local = Vector3.Zero;
            // Zero counts as positive, so a core point in the middle of the box still gets a unit
            // normal.
            var sign = Component(deepest, axis) >= 0f ? 1f : -1f;
            SetComponent(ref local, axis, sign);
            normal = Vector3.Transform(local, box.rotation);
            var surface = deepest;
            SetComponent(ref surface, axis, sign * Component(h, axis));
            point = box.center + Vector3.Transform(surface, box.rotation);
            // The whole radius has to come out as well as the core. A sphere of radius 0.5
            // centered at x = 0.9 in a box of half extent 1 has depth 0.1, so the result is -0.6
            // with the normal along +X.
            return -depth - a.radius;
        }

        // Outside: the distance to the box is convex along the segment.
        t = ArgMinOutside(p, q, h);
        var closest = Vector3.Lerp(p, q, t);
        var clamped = Vector3.Clamp(closest, -h, h);
        var delta = closest - clamped;
        var dist = delta.Length();
        // A core that only touches the surface has no usable delta, so the direction from the box
        // center to the touching point stands in, or up if that is zero too.
        var n = dist > 1e-6f ? delta / dist : FallbackNormal(closest, Vector3.Zero);
        normal = Vector3.Transform(n, box.rotation);
        point = box.center + Vector3.Transform(clamped, box.rotation);
        return dist - a.radius;
    }

    /// <summary>
    /// Distance from p to the nearest face plane, with that face's axis; it is negative when p is
    /// outside. Ties go to X, then Y. As the smallest of three concave functions it is concave
    /// along a segment, which the search in ArgMaxDepth relies on.
    /// </summary>
    static float InnerDepth(Vector3 p, Vector3 h, out int axis)
    {
        var dx = h.X - MathF.Abs(p.X);
        var dy = h.Y - MathF.Abs(p.Y);
        var dz = h.Z - MathF.Abs(p.Z);
        if (dx <= dy && dx <= dz)
        {
            axis = 0;
            return dx;
        }
        axis = dy <= dz ? 1 : 2;
        return axis == 1 ? dy : dz;
    }

    /// <summary>
    /// Its square equals one minus itself, so after each narrowing one old probe lands exactly
    /// where a new one is needed and its value can be reused.
    /// </summary>
    const float GoldenRatio = 0.618034f;

    /// <summary>
    /// Returns the fraction from p to q at which InnerDepth is greatest, or 0 for a point-like
    /// segment. Each step drops the end beyond the poorer probe.
    /// </summary>
    static float ArgMaxDepth(Vector3 p, Vector3 q, Vector3 h)
    {
        if ((q - p).LengthSquared() <= Tiny) return 0f;
        // Golden-section search: one new evaluation per narrowing.
        float lo = 0f, hi = 1f;
        var m1 = hi - GoldenRatio * (hi - lo);
        var m2 = lo + GoldenRatio * (hi - lo);
        var f1 = InnerDepth(Vector3.Lerp(p, q, m1), h, out _);
        var f2 = InnerDepth(Vector3.Lerp(p, q, m2), h, out _);
        for (var i = 0; i < SearchSteps; i++)
        {
            if (f1 < f2)
            {
                lo = m1;
                m1 = m2;
                f1 = f2;
                m2 = lo + GoldenRatio * (hi - lo);
                f2 = InnerDepth(Vector3.Lerp(p, q, m2), h, out _);
            }
            else
            {
                hi = m2;
                m2 = m1;
                f2 = f1;
                m1 = hi - GoldenRatio * (hi - lo);
                f1 = InnerDepth(Vector3.Lerp(p, q, m1), h, out _);
            }
        }
        return (lo + hi) * 0.5f;
    }

    /// <summary>
    /// The square saves a root and has its minimum at the same place as the distance itself.
    /// </summary>
    static float OutsideDistanceSquared(Vector3 x, Vector3 h) => (x - Vector3.Clamp(x, -h, h)).LengthSquared();

    /// <summary>
    /// The same search as ArgMaxDepth with the comparison turned round, since here the smallest
    /// value is wanted.
    /// </summary>
    static float ArgMinOutside(Vector3 p, Vector3 q, Vector3 h)
    {
        if ((q - p).LengthSquared() <= Tiny) return 0f;
        float lo = 0f, hi = 1f;
        var m1 = hi - GoldenRatio * (hi - lo);
        var m2 = lo + GoldenRatio * (hi - lo);
        var f1 = OutsideDistanceSquared(Vector3.Lerp(p, q, m1), h);
        var f2 = OutsideDistanceSquared(Vector3.Lerp(p, q, m2), h);
        for (var i = 0; i < SearchSteps; i++)
        {
            if (f1 > f2)
            {
                lo = m1;
                m1 = m2;
                f1 = f2;
                m2 = lo + GoldenRatio * (hi - lo);
                f2 = OutsideDistanceSquared(Vector3.Lerp(p, q, m2), h);
            }
            else
            {
                hi = m2;
                m2 = m1;
                f2 = f1;
                m1 = hi - GoldenRatio * (hi - lo);
                f1 = OutsideDistanceSquared(Vector3.Lerp(p, q, m1), h);
            }
        }
        // The ends are candidates too: the search keeps to the open interval.
        var t = (lo + hi) * 0.5f;
        // The middle of the last interval never quite reaches 0 or 1, so a capsule whose end is
        // nearest to the box would be slightly off without the two checks below.
        var best = OutsideDistanceSquared(Vector3.Lerp(p, q, t), h);
        if (OutsideDistanceSquared(p, h) < best)
        {
            t = 0f;
            best = OutsideDistanceSquared(p, h);
        }
        if (OutsideDistanceSquared(q, h) < best) t = 1f;
        return t;
    }

    /// <summary>Separating axis test over the 15 axes of two oriented boxes.</summary>
    static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        // The world directions of each box's edges, which are also its face normals.
        Span<Vector3> axesA = [Vector3.Transform(Vector3.UnitX, a.rotation), Vector3.Transform(Vector3.UnitY, a.rotation), Vector3.Transform(Vector3.UnitZ, a.rotation)];
        Span<Vector3> axesB = [Vector3.Transform(Vector3.UnitX, b.rotation), Vector3.Transform(Vector3.UnitY, b.rotation), Vector3.Transform(Vector3.UnitZ, b.rotation)];
        var offset = a.center - b.center;
        // Starting at negative infinity lets the first tested axis win even when the boxes overlap
        // deeply.
        var best = float.NegativeInfinity;
        var bestAxis = Vector3.UnitY;
        for (var i = 0; i < 3; i++)
        {
            // Face axes come before edge axes, and TestAxis replaces the best only on a strictly
            // larger value, so an exact tie keeps the axis tested earlier.
            TestAxis(axesA[i], a, b, axesA, axesB, offset, ref best, ref bestAxis);
            TestAxis(axesB[i], a, b, axesA, axesB, offset, ref best, ref bestAxis);
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                var len = axis.Length();
                // Nearly parallel edges have a cross product too short to normalize reliably, and
                // the face axes already cover that direction.
                if (len < 1e-5f) continue;
                TestAxis(axis / len, a, b, axesA, axesB, offset, ref best, ref bestAxis);
            }
        }
        // An axis separates equally well in both directions, so the sign is chosen to point from b
        // towards a.
        normal = Vector3.Dot(bestAxis, offset) >= 0f ? bestAxis : -bestAxis;
        // The contact point is a's center clamped to b's extents in b's frame, then taken back to
        // the world.
        var local = Vector3.Transform(a.center - b.center, Quaternion.Conjugate(b.rotation));
        point = b.center + Vector3.Transform(Vector3.Clamp(local, -b.halfExtents, b.halfExtents), b.rotation);
        return best;
    }

    /// <summary>
    /// Projects both boxes on a unit axis and keeps the largest signed gap. If any gap is positive
    /// the boxes are apart; if all are negative, the largest is the shallowest way out. Two aligned
    /// boxes of half extent 1 with centers 1.5 apart on X give -0.5 on X and -2 on Y, so X wins
    /// with a depth of 0.5.
    /// </summary>
    static void TestAxis(Vector3 axis, in WorldShape a, in WorldShape b, ReadOnlySpan<Vector3> axesA, ReadOnlySpan<Vector3> axesB, Vector3 offset, ref float best, ref Vector3 bestAxis)
    {
        var ra = a.halfExtents.X * MathF.Abs(Vector3.Dot(axesA[0], axis)) + a.halfExtents.Y * MathF.Abs(Vector3.Dot(axesA[1], axis)) + a.halfExtents.Z * MathF.Abs(Vector3.Dot(axesA[2], axis));
        var rb = b.halfExtents.X * MathF.Abs(Vector3.Dot(axesB[0], axis)) + b.halfExtents.Y * MathF.Abs(Vector3.Dot(axesB[1], axis)) + b.halfExtents.Z * MathF.Abs(Vector3.Dot(axesB[2], axis));
        var s = MathF.Abs(Vector3.Dot(offset, axis)) - ra - rb;
        if (s > best)
        {
            best = s;
            bestAxis = axis;
        }
    }

    /// <summary>
    /// Gives a unit direction where the contact geometry has none: the preferred one if it has
    /// length, else one across the given segment, else up.
    /// </summary>
    static Vector3 FallbackNormal(Vector3 preferred, Vector3 along)
    {
        if (preferred.LengthSquared() > 1e-12f) return Vector3.Normalize(preferred);
        // Concentric shapes: any direction across the core segment separates them.
        if (along.LengthSquared() > 1e-12f)
        {
            var side = Vector3.Cross(along, Vector3.UnitY);
            // A vertical segment has no cross product with Y, so X is used instead.
            if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(along, Vector3.UnitX);
            return Vector3.Normalize(side);
        }
        return Vector3.UnitY;
    }

    static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static void SetComponent(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }

    // ---- rays ----

    /// <summary>First entry of the ray into the shape within <paramref name="maxDistance"/>; a ray that starts inside does not hit.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        // Each routine takes the world shape as it is; any kind that is neither a box nor a sphere
        // is treated as a capsule.
        switch (s.kind)
        {
            case ShapeKind.Box: return RayBox(s, origin, direction, maxDistance, out distance, out normal);
            case ShapeKind.Sphere: return RaySphere(s.center, s.radius, origin, direction, maxDistance, out distance, out normal);
            default: return RayCapsule(s, origin, direction, maxDistance, out distance, out normal);
        }
    }

    /// <summary>
    /// Solves t² + 2bt + c = 0, which has this form only for a unit direction. From (0,0,-5) along
    /// +Z at a unit sphere on the origin, c is 24, b is -5 and the root term is 1, so the hit is at
    /// 4 with the normal along -Z.
    /// </summary>
    static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - center;
        var c = Vector3.Dot(m, m) - radius * radius;
        // An origin inside or on the sphere is no hit. Past this check, a ray heading away from
        // the center (b > 0) can't meet it either.
        if (c <= 0f) return false;
        var b = Vector3.Dot(m, direction);
        if (b > 0f) return false;
        var disc = b * b - c;
        if (disc < 0f) return false;
        // The smaller root is where the ray enters; the larger one is where it leaves.
        var t = -b - MathF.Sqrt(disc);
        if (t > maxDistance) return false;
        distance = MathF.Max(0f, t);
        normal = Vector3.Normalize(origin + direction * distance - center);
        return true;
    }

    /// <summary>
    /// Treats the capsule as two end spheres and the side of a cylinder between them, and keeps the
    /// nearest entry. Since the origin is outside all of them, that is the entry into the whole.
    /// </summary>
    static bool RayCapsule(in WorldShape s, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var d = s.p1 - s.p0;
        var dd = Vector3.Dot(d, d);
        var m = origin - s.p0;
        var md = Vector3.Dot(m, d);
        var r2 = s.radius * s.radius;
        // Origin inside: within the radius of the core segment.
        var along = dd > Tiny ? MathX.Clamp01(md / dd) : 0f;
        if ((origin - (s.p0 + d * along)).LengthSquared() <= r2) return false;

        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        if (RaySphere(s.p0, s.radius, origin, direction, maxDistance, out var t0, out var n0)) (best, bestNormal) = (t0, n0);
        if (RaySphere(s.p1, s.radius, origin, direction, maxDistance, out var t1, out var n1) && t1 < best) (best, bestNormal) = (t1, n1);
        if (dd > Tiny)
        {
            var nd = Vector3.Dot(direction, d);
            // Nearly zero when the ray runs along the core; it can then enter only through an end
            // sphere, so the side is skipped.
            var a = dd - nd * nd;
            if (a > Tiny)
            {
                var k = Vector3.Dot(m, m) - r2;
                // The quadratic of the endless cylinder around the core, multiplied through by dd
                // so that the core direction needs no normalizing.
                var c = dd * k - md * md;
                var b = dd * Vector3.Dot(m, direction) - nd * md;
                var disc = b * b - a * c;
                if (disc >= 0f)
                {
                    var t = (-b - MathF.Sqrt(disc)) / a;
                    // Position of the hit along the core, 0 at p0 and 1 at p1. Outside that range
                    // the side does not exist, and the end spheres have already been tested.
                    var axial = (md + t * nd) / dd;
                    if (t >= 0f && t <= maxDistance && axial >= 0f && axial <= 1f && t < best)
                    {
                        best = t;
                        bestNormal = Vector3.Normalize(origin + direction * t - (s.p0 + d * axial));
                    }
                }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        normal = bestNormal;
        return true;
    }

    /// <summary>
    /// Clips the ray against the three pairs of parallel faces in the box's frame: tMin is the
    /// latest entry, tMax the earliest exit, and the ray misses once they cross. From x = -3 along
    /// +X at a box of half extent 1, the X faces give 2 and 4, so the hit is at 2 with the normal
    /// along -X.
    /// </summary>
    static bool RayBox(in WorldShape s, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var inverse = Quaternion.Conjugate(s.rotation);
        var o = Vector3.Transform(origin - s.center, inverse);
        var dir = Vector3.Transform(direction, inverse);
        var h = s.halfExtents;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;
        var tMin = 0f;
        // Starting from maxDistance makes a box beyond the range fail the same crossing test as a
        // miss.
        var tMax = maxDistance;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var oi = Component(o, axis);
            var di = Component(dir, axis);
            var hi = Component(h, axis);
            // A ray parallel to these faces never crosses them, so it either misses or is not
            // limited by this axis; dividing by di would break down here.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            var inv = 1f / di;
            var tNear = (-hi - oi) * inv;
            var tFar = (hi - oi) * inv;
            // The near face is the negative one unless the ray runs backwards along the axis, in
            // which case the swap turns the sign with it.
            var sign = -1f;
            if (tNear > tFar)
            {
                (tNear, tFar) = (tFar, tNear);
                sign = 1f;
            }
            if (tNear > tMin)
            {
                tMin = tNear;
                enterAxis = axis;
                enterSign = sign;
            }
            tMax = MathF.Min(tMax, tFar);
            if (tMin > tMax) return false;
        }
        // No face was entered ahead of the origin, so there is no normal to report.
        if (enterAxis < 0) return false;
        var local = Vector3.Zero;
        SetComponent(ref local, enterAxis, enterSign);
        distance = tMin;
        normal = Vector3.Transform(local, s.rotation);
        return true;
    }
}
