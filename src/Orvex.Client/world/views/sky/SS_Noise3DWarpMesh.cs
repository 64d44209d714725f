using System.Numerics;
using Platform.Rendering;

/// <summary>The noise tunnel's tube, its length capped so the vertex count stays within 65,000.</summary>
public static class SS_Noise3DWarpMesh
{
    /// <summary>
    /// Shortens <paramref name="_distance"/> in steps of 0.1 until the rings of <paramref name="_detail"/>
    /// points (at least 2) over it number at most 65,000 points; where a step no longer changes a large
    /// distance, it jumps to the longest tube that fits.
    /// </summary>
    public static float ValidateDistance(int _detail, float _distance)
    {
        int n = Math.Max(2, _detail);
        float c = SkyTube.Chord(n);
        while ((double)n * MathF.Ceiling(_distance / c) > 65000)
        {
            float shorter = _distance - 0.1f;
            // Beyond about a million the step is lost in the float's precision and the loop would never end.
            if (shorter == _distance) shorter = 65000 / n * c;
            _distance = shorter;
        }
        return _distance;
    }

    public static Mesh GenerateMesh(int _detail, float _distance, bool _centerMesh)
    {
        int n = Math.Max(2, _detail);
        float c = SkyTube.Chord(n);
        // Clamped only to stay a whole number; the tube's own check refuses what is too long.
        int m = (int)Math.Clamp(MathF.Ceiling(_distance / c), 0f, int.MaxValue / 8f);
        float z0 = _centerMesh ? -0.5f * c * m : -1f;
        SkyTube.Build(n, m, z0, out var vertices, out var triangles);
        return MakeMesh(vertices, triangles);
    }

    public static Mesh MakeMesh(Vector3[] _vertices, int[] _triangles) => SkyMeshes.Make(nameof(SS_Noise3DWarpMesh), _vertices, _triangles);
}
