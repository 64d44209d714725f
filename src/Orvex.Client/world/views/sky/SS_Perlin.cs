using System.Numerics;

/// <summary>
/// Seamless gradient noise in one, two and three dimensions, and fractal sums of it. The 3D noise is
/// the improved noise (2002) over its reference permutation, in 32-bit floats; the table holds 257
/// entries instead of a doubled 512 and every hash sum is taken modulo 256, which gives the same values.
/// The lower dimensions follow the same scheme with simpler gradients; the 1D result is doubled.
/// </summary>
public static class SS_Perlin
{
    /// <summary>The reference permutation of 0 to 255, then its first entry again as entry 256.</summary>
    public static readonly int[] permutation =
    [
        151, 160, 137, 91, 90, 15, 131, 13, 201, 95, 96, 53, 194, 233, 7, 225,
        140, 36, 103, 30, 69, 142, 8, 99, 37, 240, 21, 10, 23, 190, 6, 148,
        247, 120, 234, 75, 0, 26, 197, 62, 94, 252, 219, 203, 117, 35, 11, 32,
        57, 177, 33, 88, 237, 149, 56, 87, 174, 20, 125, 136, 171, 168, 68, 175,
        74, 165, 71, 134, 139, 48, 27, 166, 77, 146, 158, 231, 83, 111, 229, 122,
        60, 211, 133, 230, 220, 105, 92, 41, 55, 46, 245, 40, 244, 102, 143, 54,
        65, 25, 63, 161, 1, 216, 80, 73, 209, 76, 132, 187, 208, 89, 18, 169,
        200, 196, 135, 130, 116, 188, 159, 86, 164, 100, 109, 198, 173, 186, 3, 64,
        52, 217, 226, 250, 124, 123, 5, 202, 38, 147, 118, 126, 255, 82, 85, 212,
        207, 206, 59, 227, 47, 16, 58, 17, 182, 189, 28, 42, 223, 183, 170, 213,
        119, 248, 152, 2, 44, 154, 163, 70, 221, 153, 101, 155, 167, 43, 172, 9,
        129, 22, 39, 253, 19, 98, 108, 110, 79, 113, 224, 232, 178, 185, 112, 104,
        218, 246, 97, 228, 251, 34, 242, 193, 238, 210, 144, 12, 191, 179, 162, 241,
        81, 51, 145, 235, 249, 14, 239, 107, 49, 192, 214, 31, 181, 199, 106, 157,
        184, 84, 204, 176, 115, 121, 50, 45, 127, 4, 150, 254, 138, 236, 205, 93,
        222, 114, 67, 29, 24, 72, 243, 141, 128, 195, 78, 66, 215, 61, 156, 180,
        151,
    ];

    public static float Fade(float _t) => _t * _t * _t * (_t * (_t * 6f - 15f) + 10f);

    public static float Grad(int _hash, float _x) => (_hash & 1) != 0 ? -_x : _x;

    public static float Grad(int _hash, float _x, float _y) => ((_hash & 1) != 0 ? -_x : _x) + ((_hash & 2) != 0 ? -_y : _y);

    public static float Grad(int _hash, float _x, float _y, float _z)
    {
        // Twelve edge directions of a cube (four of them twice) picked by the low four bits.
        int h = _hash & 15;
        float u = h < 8 ? _x : _y;
        float v = h < 4 ? _y : h == 12 || h == 14 ? _x : _z;
        return ((h & 1) == 0 ? u : -u) + ((h & 2) == 0 ? v : -v);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static float Noise(float _x)
    {
        var p = permutation;
        float fx = MathF.Floor(_x);
        int X = (int)fx & 255;
        float x = _x - fx;
        return 2f * Lerp(Grad(p[X], x), Grad(p[X + 1], x - 1f), Fade(x));
    }

    public static float Noise(Vector2 _pos) => Noise(_pos.X, _pos.Y);

    public static float Noise(float _x, float _y)
    {
        var p = permutation;
        float fx = MathF.Floor(_x), fy = MathF.Floor(_y);
        int X = (int)fx & 255, Y = (int)fy & 255;
        float x = _x - fx, y = _y - fy;
        float u = Fade(x), v = Fade(y);
        int A = (p[X] + Y) & 255, B = (p[X + 1] + Y) & 255;
        return Lerp(
            Lerp(Grad(p[A], x, y), Grad(p[B], x - 1f, y), u),
            Lerp(Grad(p[A + 1], x, y - 1f), Grad(p[B + 1], x - 1f, y - 1f), u),
            v);
    }

    public static float Noise(Vector3 _pos) => Noise(_pos.X, _pos.Y, _pos.Z);

    public static float Noise(float _x, float _y, float _z)
    {
        var p = permutation;
        float fx = MathF.Floor(_x), fy = MathF.Floor(_y), fz = MathF.Floor(_z);
        int X = (int)fx & 255, Y = (int)fy & 255, Z = (int)fz & 255;
        float x = _x - fx, y = _y - fy, z = _z - fz;
        float u = Fade(x), v = Fade(y), w = Fade(z);
        // p[A + 1] and the like reach entry 256 when A is 255: the copy of entry 0 stands in for the doubled table.
        int A = (p[X] + Y) & 255, AA = (p[A] + Z) & 255, AB = (p[A + 1] + Z) & 255;
        int B = (p[X + 1] + Y) & 255, BA = (p[B] + Z) & 255, BB = (p[B + 1] + Z) & 255;
        return Lerp(
            Lerp(
                Lerp(Grad(p[AA], x, y, z), Grad(p[BA], x - 1f, y, z), u),
                Lerp(Grad(p[AB], x, y - 1f, z), Grad(p[BB], x - 1f, y - 1f, z), u),
                v),
            Lerp(
                Lerp(Grad(p[AA + 1], x, y, z - 1f), Grad(p[BA + 1], x - 1f, y, z - 1f), u),
                Lerp(Grad(p[AB + 1], x, y - 1f, z - 1f), Grad(p[BB + 1], x - 1f, y - 1f, z - 1f), u),
                v),
            w);
    }

    public static float Fbm(float _x, int _octave)
    {
        float sum = 0f, weight = 0.5f;
        for (int i = 0; i < _octave; i++)
        {
            sum += weight * Noise(_x);
            _x *= 2f;
            weight *= 0.5f;
        }
        return sum;
    }

    public static float Fbm(float _x, float _y, int _octave) => Fbm(new Vector2(_x, _y), _octave);

    public static float Fbm(Vector2 _pos, int _octave)
    {
        float sum = 0f, weight = 0.5f;
        for (int i = 0; i < _octave; i++)
        {
            sum += weight * Noise(_pos);
            _pos *= 2f;
            weight *= 0.5f;
        }
        return sum;
    }

    public static float Fbm(float _x, float _y, float _z, int _octave) => Fbm(new Vector3(_x, _y, _z), _octave);

    public static float Fbm(Vector3 _pos, int _octave)
    {
        float sum = 0f, weight = 0.5f;
        for (int i = 0; i < _octave; i++)
        {
            sum += weight * Noise(_pos);
            _pos *= 2f;
            weight *= 0.5f;
        }
        return sum;
    }
}
