namespace Driftwood.Game.World;

/// <summary>
/// Hashed 2D value noise, the same from the same seed on every machine: the island's coast and hills and
/// the scatter's forests each draw from their own seed.
/// </summary>
public readonly struct ValueNoise
{
    private readonly uint seed;

    public ValueNoise(uint seed) => this.seed = seed;

    /// <summary>A well-mixed whole number for a lattice point and a salt.</summary>
    public uint Hash(int x, int y, int salt)
    {
        unchecked
        {
            uint h = seed * 0x9E3779B1u ^ (uint)x * 0x85EBCA77u ^ (uint)y * 0xC2B2AE3Du ^ (uint)salt * 0x27D4EB2Fu;
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
            return h;
        }
    }

    private float Lattice(int x, int y, int salt) => Hash(x, y, salt) / (float)uint.MaxValue * 2f - 1f;

    /// <summary>Smoothly interpolated noise in −1…1.</summary>
    public float Value(float x, float y, int salt)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float u = fx * fx * (3 - 2 * fx), v = fy * fy * (3 - 2 * fy);
        float a = Lattice(xi, yi, salt), b = Lattice(xi + 1, yi, salt), c = Lattice(xi, yi + 1, salt), d = Lattice(xi + 1, yi + 1, salt);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>Fractal value noise in about −1…1.</summary>
    public float Fbm(float x, float y, int octaves, int salt)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(x, y, salt + o * 101) * amp;
            norm += amp;
            amp *= 0.5f; x *= 2.03f; y *= 2.03f;
        }
        return sum / norm;
    }
}
