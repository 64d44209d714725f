/*
 * Searches the difference a - b for the origin, once in 3D and once in the plane, reaching the
 * shapes only through their support points and world matrices. Each round fetches the support
 * point in direction d, reports no overlap if it falls short of the origin, and otherwise adds it
 * to s. The 3D search then lets Simplex, Triangle and Edge shrink s and choose the next d by
 * reference; the 2D loop does this in place.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// Overlap of two convex shapes given by their support points (the GJK test): the shapes overlap exactly
/// when their difference contains the origin, which a simplex of support points of the difference closes
/// in on. Touching counts as overlapping; a test that fails to converge counts as not overlapping.
/// </summary>
internal static class Gjk
{
    /// <summary>
    /// Bounds both searches, since round shapes can keep giving new support points without
    /// settling.
    /// </summary>
    private const int c_MaxIterations = 64;

    public static bool Overlap(PhysicsShape a, in Matrix4x4 aWorld, PhysicsShape b, in Matrix4x4 bWorld)
    {
        Span<Vector3> s = stackalloc Vector3[4];
        var d = Vector3.Transform(b.Center, bWorld) - Vector3.Transform(a.Center, aWorld);
        // Coinciding centres give no direction to start in, so an arbitrary axis is used.
        if (d.LengthSquared() < 1e-12f) d = Vector3.UnitX;
        s[0] = Support(a, aWorld, b, bWorld, d);
        int n = 1;
        d = -s[0];
        for (int i = 0; i < c_MaxIterations; i++)
        {
            // The next direction vanishes when the origin lies on the current simplex, which
            // counts as touching.
            if (d.LengthSquared() < 1e-20f) return true;
            var p = Support(a, aWorld, b, bWorld, d);
            // No point of the difference lies farther along d than p, so a negative dot product
            // means a separating plane. Unit boxes at x = 0 and x = 3 give p.X = 0.5 - 2.5 = -2
            // against d.X = 2, hence -4.
            if (Vector3.Dot(p, d) < 0f) return false;
            // Simplex leaves at most three points when it returns false, so this write stays
            // within the four slots.
            s[n++] = p;
            if (Simplex(s, ref n, ref d)) return true;
        }
        return false;
    }

    /// <summary>
    /// The farthest point of a - b along d is a's farthest along d minus b's farthest along -d.
    /// </summary>
    private static Vector3 Support(PhysicsShape a, in Matrix4x4 aWorld, PhysicsShape b, in Matrix4x4 bWorld, Vector3 d) =>
        a.Support(d, aWorld) - b.Support(-d, bWorld);

    /// <summary>
    /// Gives the part of towards perpendicular to edge, scaled by the edge's squared length: (2, 0,
    /// 0) and (1, 1, 0) give (0, 4, 0). It is zero when the two are parallel.
    /// </summary>
    private static Vector3 Across(Vector3 edge, Vector3 towards) => Vector3.Cross(Vector3.Cross(edge, towards), edge);

    // The newest point is last. Keeps the part of the simplex nearest the origin and the direction to search next.
    private static bool Simplex(Span<Vector3> s, ref int n, ref Vector3 d)
    {
        switch (n)
        {
            case 2:
            {
                Vector3 a = s[1], b = s[0], ao = -a, ab = b - a;
                if (Vector3.Dot(ab, ao) > 0f)
                {
                    d = Across(ab, ao);
                    if (d.LengthSquared() < 1e-20f) return true; // the origin is on the segment
                }
                else
                {
                    s[0] = a;
                    n = 1;
                    d = ao;
                }
                return false;
            }
            case 3:
                return Triangle(s, ref n, ref d);
            default:
            {
                // Only the three faces through the newest point a are tested; a was found by
                // searching from the opposite face towards the origin, so the origin is not beyond
                // that one.
                Vector3 a = s[3], b = s[2], c = s[1], e = s[0], ao = -a;
                Vector3 ab = b - a, ac = c - a, ae = e - a;
                var abc = Vector3.Cross(ab, ac);
                var ace = Vector3.Cross(ac, ae);
                var aeb = Vector3.Cross(ae, ab);
                // Face normals pointing away from the fourth point.
                if (Vector3.Dot(abc, ae) > 0f) abc = -abc;
                if (Vector3.Dot(ace, ab) > 0f) ace = -ace;
                if (Vector3.Dot(aeb, ac) > 0f) aeb = -aeb;
                // The first face with the origin outside it becomes the new triangle; if none has,
                // the tetrahedron holds the origin.
                if (Vector3.Dot(abc, ao) > 0f) { s[0] = c; s[1] = b; s[2] = a; }
                else if (Vector3.Dot(ace, ao) > 0f) { s[0] = e; s[1] = c; s[2] = a; }
                else if (Vector3.Dot(aeb, ao) > 0f) { s[0] = b; s[1] = e; s[2] = a; }
                else return true;
                n = 3;
                return Triangle(s, ref n, ref d);
            }
        }
    }

    private static bool Triangle(Span<Vector3> s, ref int n, ref Vector3 d)
    {
        Vector3 a = s[2], b = s[1], c = s[0], ao = -a;
        Vector3 ab = b - a, ac = c - a;
        var abc = Vector3.Cross(ab, ac);
        if (abc.LengthSquared() < 1e-20f)
        {
            // Degenerate: fall back to the segment to the newest point.
            s[0] = b; s[1] = a; n = 2;
            d = Across(ab, ao);
            return d.LengthSquared() < 1e-20f && Vector3.Dot(ab, ao) > 0f;
        }
        // This cross product lies in the triangle's plane and points out across edge ac, away from
        // b.
        if (Vector3.Dot(Vector3.Cross(abc, ac), ao) > 0f)
        {
            if (Vector3.Dot(ac, ao) > 0f)
            {
                s[0] = c; s[1] = a; n = 2;
                d = Across(ac, ao);
                return d.LengthSquared() < 1e-20f;
            }
            return Edge(s, a, b, ao, ref n, ref d);
        }
        if (Vector3.Dot(Vector3.Cross(ab, abc), ao) > 0f) return Edge(s, a, b, ao, ref n, ref d);
        float side = Vector3.Dot(abc, ao);
        if (MathF.Abs(side) < 1e-12f) return true; // the origin lies in the triangle
        if (side > 0f) d = abc;
        else
        {
            // Swapping b and c reverses the winding, so the stored triangle's normal again points
            // along d.
            s[0] = b; s[1] = c; s[2] = a;
            d = -abc;
        }
        return false;
    }

    private static bool Edge(Span<Vector3> s, Vector3 a, Vector3 b, Vector3 ao, ref int n, ref Vector3 d)
    {
        var ab = b - a;
        // Past a, the edge is no nearer to the origin than a itself, so only a is kept.
        if (Vector3.Dot(ab, ao) > 0f)
        {
            s[0] = b; s[1] = a; n = 2;
            d = Across(ab, ao);
            return d.LengthSquared() < 1e-20f;
        }
        s[0] = a; n = 1;
        d = ao;
        return false;
    }

    /// <summary>The same test in the plane.</summary>
    public static bool Overlap(PhysicsShape2D a, in Matrix4x4 aWorld, PhysicsShape2D b, in Matrix4x4 bWorld)
    {
        // Three points are enough in the plane: a full triangle either holds the origin or is cut
        // back to an edge.
        Span<Vector2> s = stackalloc Vector2[3];
        var d = b.WorldCentre(bWorld) - a.WorldCentre(aWorld);
        if (d.LengthSquared() < 1e-12f) d = Vector2.UnitX;
        s[0] = a.Support(d, aWorld) - b.Support(-d, bWorld);
        int n = 1;
        d = -s[0];
        for (int i = 0; i < c_MaxIterations; i++)
        {
            if (d.LengthSquared() < 1e-20f) return true;
            var p = a.Support(d, aWorld) - b.Support(-d, bWorld);
            if (Vector2.Dot(p, d) < 0f) return false;
            s[n++] = p;
            if (n == 2)
            {
                Vector2 pa = s[1], pb = s[0], ao = -pa, ab = pb - pa;
                if (Vector2.Dot(ab, ao) > 0f)
                {
                    d = Perp(ab, ao);
                    if (d.LengthSquared() < 1e-20f) return true;
                }
                else
                {
                    s[0] = pa; n = 1; d = ao;
                }
                continue;
            }
            {
                Vector2 pa = s[2], pb = s[1], pc = s[0], ao = -pa, ab = pb - pa, ac = pc - pa;
                // Both perpendiculars point out of the triangle, away from its third point. Edge
                // pb-pc needs no test, because pa was sought from it towards the origin.
                var abPerp = Perp(ab, -ac);
                var acPerp = Perp(ac, -ab);
                if (Vector2.Dot(abPerp, ao) > 0f)
                {
                    s[0] = pb; s[1] = pa; n = 2; d = abPerp;
                }
                else if (Vector2.Dot(acPerp, ao) > 0f)
                {
                    s[0] = pc; s[1] = pa; n = 2; d = acPerp;
                }
                else
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The perpendicular of <paramref name="edge"/> on the side of <paramref name="towards"/>.</summary>
    private static Vector2 Perp(Vector2 edge, Vector2 towards)
    {
        // A quarter turn keeps the edge's length, so unlike Across it does not vanish when towards
        // is parallel. Edge (2, 0) towards (1, -1) turns to (0, 2), whose dot product is -2, so
        // (0, -2) is returned.
        var p = new Vector2(-edge.Y, edge.X);
        return Vector2.Dot(p, towards) >= 0f ? p : -p;
    }
}
