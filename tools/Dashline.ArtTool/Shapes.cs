using System.Numerics;

namespace Dashline.ArtTool;

/// <summary>Signed distances of flat shapes, in pixels (negative inside), and ways to combine them.</summary>
public static class Shapes
{
    /// <summary>A circle.</summary>
    public static Func<float, float, float> Circle(float cx, float cy, float r) =>
        (x, y) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - r;

    /// <summary>An axis-aligned ellipse (a close approximation of the true distance, good for one-pixel edges).</summary>
    public static Func<float, float, float> Ellipse(float cx, float cy, float rx, float ry) =>
        (x, y) =>
        {
            float nx = (x - cx) / rx;
            float ny = (y - cy) / ry;
            float k = MathF.Sqrt((nx * nx) + (ny * ny));
            if (k < 1e-5f)
            {
                return -MathF.Min(rx, ry);
            }

            // The gradient's length turns the implicit value into a distance near the edge.
            float gx = nx / rx;
            float gy = ny / ry;
            return (k - 1f) * k / MathF.Sqrt((gx * gx) + (gy * gy));
        };

    /// <summary>A box centred on (cx, cy) with half sizes hx, hy and corner radius r.</summary>
    public static Func<float, float, float> RoundedBox(float cx, float cy, float hx, float hy, float r) =>
        (x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hx + r;
            float qy = MathF.Abs(y - cy) - hy + r;
            float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
            return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        };

    /// <summary>A segment from a to b with round ends, <paramref name="r"/> thick on each side.</summary>
    public static Func<float, float, float> Capsule(Vector2 a, Vector2 b, float r) =>
        (x, y) =>
        {
            var p = new Vector2(x, y);
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / Vector2.Dot(ab, ab), 0f, 1f);
            return Vector2.Distance(p, a + (ab * t)) - r;
        };

    /// <summary>A closed polygon (any winding, may be concave).</summary>
    public static Func<float, float, float> Polygon(params Vector2[] v) =>
        (x, y) =>
        {
            var p = new Vector2(x, y);
            float d = Vector2.DistanceSquared(p, v[0]);
            bool inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
                d = MathF.Min(d, Vector2.Dot(b, b));
                if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < ((v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y)) + v[i].X)
                {
                    inside = !inside;
                }
            }

            return (inside ? -1f : 1f) * MathF.Sqrt(d);
        };

    /// <summary>A star of <paramref name="points"/> points, outer radius <paramref name="r"/>, inner <paramref name="inner"/>, one point up.</summary>
    public static Func<float, float, float> Star(float cx, float cy, float r, float inner, int points)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float angle = (MathF.PI * i / points) - (MathF.PI / 2f);
            float radius = i % 2 == 0 ? r : inner;
            v[i] = new Vector2(cx + (radius * MathF.Cos(angle)), cy + (radius * MathF.Sin(angle)));
        }

        return Polygon(v);
    }

    /// <summary>Inside either shape.</summary>
    public static Func<float, float, float> Union(params Func<float, float, float>[] shapes) =>
        (x, y) =>
        {
            float d = float.MaxValue;
            foreach (var s in shapes)
            {
                d = MathF.Min(d, s(x, y));
            }

            return d;
        };

    /// <summary>Inside both shapes.</summary>
    public static Func<float, float, float> Intersect(Func<float, float, float> a, Func<float, float, float> b) =>
        (x, y) => MathF.Max(a(x, y), b(x, y));

    /// <summary>Inside <paramref name="a"/> but not <paramref name="b"/>.</summary>
    public static Func<float, float, float> Subtract(Func<float, float, float> a, Func<float, float, float> b) =>
        (x, y) => MathF.Max(a(x, y), -b(x, y));

    /// <summary>The shape grown by <paramref name="amount"/> pixels (an outline drawn under it).</summary>
    public static Func<float, float, float> Grow(Func<float, float, float> a, float amount) => (x, y) => a(x, y) - amount;

    /// <summary>Everything above the line y = <paramref name="cut"/> (y down: smaller y).</summary>
    public static Func<float, float, float> Above(float cut) => (_, y) => y - cut;

    /// <summary>Everything below the line y = <paramref name="cut"/>.</summary>
    public static Func<float, float, float> Below(float cut) => (_, y) => cut - y;
}
