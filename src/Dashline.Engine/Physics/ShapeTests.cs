/*
 * Decides whether two placed volumes touch and where a ray enters one, using the world-space
 * fields that ShapeData.Place fills. Overlap and Ray switch on Kind and pass the work to a private
 * routine for that shape or pairing. Pairings with a sphere or capsule compare a squared distance
 * with a squared radius, so they need no square root, while two boxes go through a separating axis
 * test. Box routines first project points onto the box's axes, which must be unit length and
 * perpendicular. No state is kept between calls.
 */
using System.Numerics;

namespace Dashline.Engine.Physics;

/// <summary>
/// Overlap and ray tests between world-space volumes. Exact except capsule against box, which finds the segment point
/// nearest the box by a converging search (error far below a millimetre at game scales).
/// </summary>
internal static class ShapeTests
{
    /// <summary>
    /// Added to the absolute axis products in BoxBox. Parallel edges have a cross product near
    /// zero, so both sides of that test shrink to rounding noise; the margin stops the noise from
    /// passing for a gap.
    /// </summary>
    private const float ParallelEpsilon = 1e-6f;

    /// <summary>
    /// Touching counts as overlap. Mixed pairings swap their arguments to reach the same routine in
    /// either order, and a Kind other than Sphere or Capsule is treated as a box.
    /// </summary>
    public static bool Overlap(in ShapeData a, in ShapeData b)
    {
        switch (a.Kind)
        {
            case ColliderShape.Sphere:
                switch (b.Kind)
                {
                    case ColliderShape.Sphere:
                        // Radii 1 and 2 with centres 3 apart give 9 <= 9, a touch.
                        return Vector3.DistanceSquared(a.Center, b.Center) <= Sq(a.Radius + b.Radius);
                    case ColliderShape.Capsule:
                        return DistanceSqPointSegment(a.Center, b.P0, b.P1) <= Sq(a.Radius + b.Radius);
                    default:
                        return DistanceSqPointBox(a.Center, b) <= Sq(a.Radius);
                }

            case ColliderShape.Capsule:
                switch (b.Kind)
                {
                    case ColliderShape.Sphere:
                        return DistanceSqPointSegment(b.Center, a.P0, a.P1) <= Sq(a.Radius + b.Radius);
                    case ColliderShape.Capsule:
                        return DistanceSqSegmentSegment(a.P0, a.P1, b.P0, b.P1) <= Sq(a.Radius + b.Radius);
                    default:
                        return DistanceSqSegmentBox(a.P0, a.P1, b) <= Sq(a.Radius);
                }

            default:
                switch (b.Kind)
                {
                    case ColliderShape.Sphere:
                        return DistanceSqPointBox(b.Center, a) <= Sq(b.Radius);
                    case ColliderShape.Capsule:
                        return DistanceSqSegmentBox(b.P0, b.P1, a) <= Sq(b.Radius);
                    default:
                        return BoxBox(a, b);
                }
        }
    }

    /// <summary>Distance along a unit ray to where it enters the volume; false when it misses or starts inside.</summary>
    public static bool Ray(in ShapeData s, Vector3 origin, Vector3 dir, float maxDistance, out float distance)
    {
        // The direction must be unit length, because the sphere and capsule formulas drop its
        // squared length. Read the distance only after a true result: on false it may be 0 or a
        // value past maxDistance.
        switch (s.Kind)
        {
            case ColliderShape.Sphere:
                return RaySphere(s.Center, s.Radius, origin, dir, maxDistance, out distance);
            case ColliderShape.Capsule:
                return RayCapsule(s, origin, dir, maxDistance, out distance);
            default:
                return RayBox(s, origin, dir, maxDistance, out distance);
        }
    }

    /// <summary>Entry and exit distances of a ray against an axis-aligned box; false when it misses.</summary>
    public static bool RayAabb(Vector3 min, Vector3 max, Vector3 origin, Vector3 dir, out float tEnter, out float tExit)
    {
        // Starts from the whole line and lets each axis narrow the interval. tEnter may come out
        // negative, when the origin is inside or the box lies behind, so callers must check the
        // sign.
        tEnter = float.NegativeInfinity;
        tExit = float.PositiveInfinity;
        return Slab(origin.X, dir.X, min.X, max.X, ref tEnter, ref tExit)
            && Slab(origin.Y, dir.Y, min.Y, max.Y, ref tEnter, ref tExit)
            && Slab(origin.Z, dir.Z, min.Z, max.Z, ref tEnter, ref tExit);
    }

    private static float Sq(float x) => x * x;

    private static bool Slab(float o, float d, float min, float max, ref float tEnter, ref float tExit)
    {
        // A ray parallel to the slab never crosses its planes and 1 / d would blow up. The axis
        // then sets no limit if the origin lies between the planes, and rules out a hit otherwise.
        if (MathF.Abs(d) < 1e-12f)
        {
            return o >= min && o <= max;
        }

        float inv = 1f / d;
        float t0 = (min - o) * inv;
        float t1 = (max - o) * inv;
        // A negative direction meets the max plane first. With o = 5, d = -1 and a slab from 0 to
        // 2, t0 = 5 and t1 = 3 are swapped to enter at 3 and leave at 5.
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }

        tEnter = MathF.Max(tEnter, t0);
        tExit = MathF.Min(tExit, t1);
        // An empty interval means the ray left one slab before it entered another.
        return tEnter <= tExit;
    }

    private static float DistanceSqPointSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float lenSq = ab.LengthSquared();
        // Projects p onto the line and clamps to the ends; a segment of no length uses a and
        // avoids dividing by zero. For a segment from x = 0 to 4 and p at x = 6, 24 / 16 = 1.5
        // clamps to 1, the end b.
        float t = lenSq > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / lenSq, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, a + (ab * t));
    }

    // Closest points of two segments (Ericson, Real-Time Collision Detection 5.1.9).
    private static float DistanceSqSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            return r.LengthSquared();
        }

        // The first segment is a point, so it is projected onto the second.
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = (a * e) - (b * b);
                // Nearly parallel lines have no single closest pair, so s = 0 is taken as a start
                // and t follows from it.
                s = denom > 1e-12f ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                // The order matters: t is derived from the clamped s, and if t then leaves 0 to 1
                // it is pinned to that end and s is solved again for it. Segments (0,0,0)-(4,0,0)
                // and (1,1,0)-(1,3,0) give s = 0.25 and t = -0.5; t becomes 0, s stays 0.25, and
                // the squared distance is 1.
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        return Vector3.DistanceSquared(p1 + (d1 * s), p2 + (d2 * t));
    }

    private static float DistanceSqPointBox(Vector3 p, in ShapeData box)
    {
        var d = p - box.Center;
        // Projecting onto unit axes keeps world lengths, so the result compares directly with Half
        // and with world radii.
        return DistanceSqLocalPointBox(new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ)), box.Half);
    }

    private static float DistanceSqLocalPointBox(Vector3 local, Vector3 half)
    {
        // The box is symmetric, so Abs folds the point into one octant. An axis within its half
        // extent adds 0, and a point inside gives 0. Local (3, 0.5, 0) against half extents of 1
        // gives 4.
        float dx = MathF.Max(MathF.Abs(local.X) - half.X, 0f);
        float dy = MathF.Max(MathF.Abs(local.Y) - half.Y, 0f);
        float dz = MathF.Max(MathF.Abs(local.Z) - half.Z, 0f);
        return (dx * dx) + (dy * dy) + (dz * dz);
    }

    private static float DistanceSqSegmentBox(Vector3 p0, Vector3 p1, in ShapeData box)
    {
        // In box space the distance to the box is a convex function along the segment: a golden-section search
        // finds its minimum.
        var d0 = p0 - box.Center;
        var d1 = p1 - box.Center;
        var a = new Vector3(Vector3.Dot(d0, box.AxisX), Vector3.Dot(d0, box.AxisY), Vector3.Dot(d0, box.AxisZ));
        var b = new Vector3(Vector3.Dot(d1, box.AxisX), Vector3.Dot(d1, box.AxisY), Vector3.Dot(d1, box.AxisZ));
        var h = box.Half;
        // The ends are measured apart because the search probes only interior points and would
        // merely approach a minimum at an end.
        float best = MathF.Min(DistanceSqLocalPointBox(a, h), DistanceSqLocalPointBox(b, h));
        if (best == 0f || Vector3.DistanceSquared(a, b) < 1e-12f)
        {
            return best;
        }

        // The square of this ratio equals one minus it, so after each cut one old probe falls
        // where a new one is needed and a step costs one evaluation. The first probes are at about
        // 0.382 and 0.618.
        const float InvPhi = 0.618034f;
        float lo = 0f;
        float hi = 1f;
        float x1 = hi - (InvPhi * (hi - lo));
        float x2 = lo + (InvPhi * (hi - lo));
        float f1 = DistanceSqLocalPointBox(Vector3.Lerp(a, b, x1), h);
        float f2 = DistanceSqLocalPointBox(Vector3.Lerp(a, b, x2), h);
        // 28 cuts shrink the interval to about 1.4e-6 of the segment. A probe at 0 ends the search
        // early, since a squared distance cannot go lower.
        for (int i = 0; i < 28 && f1 > 0f && f2 > 0f; i++)
        {
            if (f1 < f2)
            {
                // The minimum cannot lie beyond x2, so that end is dropped and the old x1 serves
                // as the new x2. After the first such cut hi is 0.618 and the new x1 is about
                // 0.236.
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (InvPhi * (hi - lo));
                f1 = DistanceSqLocalPointBox(Vector3.Lerp(a, b, x1), h);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (InvPhi * (hi - lo));
                f2 = DistanceSqLocalPointBox(Vector3.Lerp(a, b, x2), h);
            }
        }

        return MathF.Min(best, MathF.Min(f1, f2));
    }

    // Separating axis test of two oriented boxes (Ericson 4.4.1).
    private static bool BoxBox(in ShapeData a, in ShapeData b)
    {
        // Stack spans let the loops index axes and extents without a heap allocation per pair.
        Span<Vector3> aa = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> ba = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        Span<float> ah = stackalloc float[3] { a.Half.X, a.Half.Y, a.Half.Z };
        Span<float> bh = stackalloc float[3] { b.Half.X, b.Half.Y, b.Half.Z };
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                // Row i, column j holds the cosine between a's axis i and b's axis j, which
                // expresses b's axes in a's frame.
                r[(i * 3) + j] = Vector3.Dot(aa[i], ba[j]);
                absR[(i * 3) + j] = MathF.Abs(r[(i * 3) + j]) + ParallelEpsilon;
            }
        }

        var d = b.Center - a.Center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, aa[0]), Vector3.Dot(d, aa[1]), Vector3.Dot(d, aa[2]) };
        for (int i = 0; i < 3; i++)
        {
            // Tests a's face axes: b's reach is its half extents weighted by the cosines. If b is
            // a unit-half cube turned 45 degrees about Z, it reaches about 1.414 along a's X, so
            // with a's half extent of 1 a gap needs centres over 2.414 apart.
            float rb = (bh[0] * absR[i * 3]) + (bh[1] * absR[(i * 3) + 1]) + (bh[2] * absR[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > ah[i] + rb)
            {
                return false;
            }
        }

        for (int j = 0; j < 3; j++)
        {
            float ra = (ah[0] * absR[j]) + (ah[1] * absR[3 + j]) + (ah[2] * absR[6 + j]);
            // Tests b's face axes, reading the matrix by column; tj is the centre offset turned
            // from a's frame onto b's axis j.
            float tj = (t[0] * r[j]) + (t[1] * r[3 + j]) + (t[2] * r[6 + j]);
            if (MathF.Abs(tj) > ra + bh[j])
            {
                return false;
            }
        }

        for (int i = 0; i < 3; i++)
        {
            // Tests the cross product of a's axis i and b's axis j, since tilted boxes can be
            // separated edge to edge while every face axis overlaps. The product is not
            // normalised, which is harmless because both sides scale alike.
            int i1 = (i + 1) % 3;
            int i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3;
                int j2 = (j + 2) % 3;
                float ra = (ah[i1] * absR[(i2 * 3) + j]) + (ah[i2] * absR[(i1 * 3) + j]);
                float rb = (bh[j1] * absR[(i * 3) + j2]) + (bh[j2] * absR[(i * 3) + j1]);
                float tt = MathF.Abs((t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]));
                if (tt > ra + rb)
                {
                    return false;
                }
            }
        }

        // None of the 15 candidate axes separates the boxes, which for convex boxes proves that
        // they meet.
        return true;
    }

    private static bool RaySphere(Vector3 c, float radius, Vector3 o, Vector3 dir, float maxDistance, out float distance)
    {
        distance = 0f;
        var m = o - c;
        float cc = m.LengthSquared() - (radius * radius);
        // A start inside or on the surface is a miss.
        if (cc <= 0f)
        {
            return false;
        }

        float b = Vector3.Dot(m, dir);
        // From outside, a ray heading away from the centre cannot reach the sphere.
        if (b > 0f)
        {
            return false;
        }

        float disc = (b * b) - cc;
        if (disc < 0f)
        {
            return false;
        }

        // The smaller root is the entry. From 5 away, head on at radius 1: cc = 24, b = -5, disc =
        // 1, so the distance is 4.
        distance = -b - MathF.Sqrt(disc);
        return distance <= maxDistance;
    }

    private static bool RayBox(in ShapeData box, Vector3 o, Vector3 dir, float maxDistance, out float distance)
    {
        distance = 0f;
        var d = o - box.Center;
        // Turning the ray into the box's frame makes the box axis-aligned without changing
        // lengths, so tEnter is already a world distance.
        var lo = new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
        var ld = new Vector3(Vector3.Dot(dir, box.AxisX), Vector3.Dot(dir, box.AxisY), Vector3.Dot(dir, box.AxisZ));
        if (!RayAabb(-box.Half, box.Half, lo, ld, out float tEnter, out float tExit))
        {
            return false;
        }

        // Starting inside (tEnter below 0) is not a hit, as with the other volumes.
        if (tEnter < 0f || tExit < 0f)
        {
            return false;
        }

        distance = tEnter;
        return distance <= maxDistance;
    }

    private static bool RayCapsule(in ShapeData s, Vector3 o, Vector3 dir, float maxDistance, out float distance)
    {
        distance = 0f;
        float r = s.Radius;
        // Starting inside is a miss.
        if (DistanceSqPointSegment(o, s.P0, s.P1) <= r * r)
        {
            return false;
        }

        var ba = s.P1 - s.P0;
        float baba = ba.LengthSquared();
        // A capsule no taller than its diameter is placed with both ends together, leaving no axis
        // to divide by, so it is tested as a sphere.
        if (baba < 1e-12f)
        {
            return RaySphere(s.P0, r, o, dir, maxDistance, out distance);
        }

        // The round cylinder part (Quilez's capsule intersection), then the end caps.
        var oa = o - s.P0;
        float bard = Vector3.Dot(ba, dir);
        float baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(dir, oa);
        float oaoa = oa.LengthSquared();
        // The quadratic is scaled by the squared axis length, which avoids normalising the axis.
        // The value a nears 0 when the ray runs along the axis, and then only the caps can be
        // entered.
        float a = baba - (bard * bard);
        float b = (baba * rdoa) - (baoa * bard);
        float c = (baba * oaoa) - (baoa * baoa) - (r * r * baba);
        float best = float.PositiveInfinity;
        float h = (b * b) - (a * c);
        if (a > 1e-12f && h >= 0f)
        {
            float t = (-b - MathF.Sqrt(h)) / a;
            // Position along the axis, scaled to run from 0 at P0 to baba at P1; outside that
            // range the infinite cylinder was hit beyond the capsule.
            float y = baoa + (t * bard);
            if (t >= 0f && y > 0f && y < baba)
            {
                best = t;
            }
        }

        // The caps are tested as whole spheres without a range limit, which is applied once at the
        // end. Entry points buried in the cylinder lose to its nearer entry.
        if (RaySphere(s.P0, r, o, dir, float.PositiveInfinity, out float t0) && t0 < best)
        {
            best = t0;
        }

        if (RaySphere(s.P1, r, o, dir, float.PositiveInfinity, out float t1) && t1 < best)
        {
            best = t1;
        }

        distance = best;
        return best <= maxDistance;
    }
}
