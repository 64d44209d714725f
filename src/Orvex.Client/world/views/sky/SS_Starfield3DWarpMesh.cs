/*
 * Builds the warp tube by taking its geometry from SkyTube and adding a colour and a noise pair
 * for each vertex. Both channels are sized by the vertex count, and can be made again alone for a
 * mesh that already exists.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

/// <summary>The warp starfield's tube: one star per ring point, each with a colour and two random values.</summary>
public static class SS_Starfield3DWarpMesh
{
    public static Mesh GenerateMesh(int _seed, int _detailX, int _detailY, Gradient? _gradient)
    {
        int n = Math.Max(2, _detailX);
        int m = Math.Max(0, _detailY);
        float c = SkyTube.Chord(n);
        // Starting half the length below zero centres the tube on the origin: with n = 6 the chord
        // is 1, so m = 4 puts rings at z = -2 to 2.
        SkyTube.Build(n, m, -0.5f * c * m, out var vertices, out var triangles);
        return MakeMesh(vertices, triangles, GetColors(_seed, vertices.Length, _gradient), GetWhiteNoise(_seed, vertices.Length));
    }

    public static Color[] GetColors(int _seed, int _verticesLength, Gradient? _gradient) => SS_SphereMesh.GetColors(_seed, _verticesLength, _gradient);

    public static Vector2[] GetWhiteNoise(int _seed, int _verticesLength)
    {
        var noise = new Vector2[_verticesLength];
        using var random = new SeededRandom(_seed + 1);
        // Each vertex takes two draws in turn, so with one seed a longer array begins with the
        // same pairs as a shorter one.
        for (int i = 0; i < noise.Length; i++)
        {
            float x = GlobalRandom.Value;
            noise[i] = new Vector2(x, GlobalRandom.Value);
        }
        return noise;
    }

    public static Mesh MakeMesh(Vector3[] _vertices, int[] _triangles, Color[] _colors, Vector2[] _uv)
    {
        var mesh = SkyMeshes.Make(nameof(SS_Starfield3DWarpMesh), _vertices, _triangles);
        mesh.Colors = _colors;
        mesh.Uv = _uv;
        return mesh;
    }
}
