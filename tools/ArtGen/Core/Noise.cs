namespace ArtGen.Core;

// Every noise here is periodic: the lattice wraps, so a tile built from it joins itself on all four edges.
public static class Noise
{
    private static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return h;
        }
    }

    private static int Wrap(int i, int period) => ((i % period) + period) % period;

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Grad(int ix, int iy, int px, int py, int seed, float dx, float dy)
    {
        uint h = Hash(Wrap(ix, px), Wrap(iy, py), seed);
        float angle = (h & 0xFFFF) / 65536f * MathF.Tau;
        return MathF.Cos(angle) * dx + MathF.Sin(angle) * dy;
    }

    // Gradient noise in about [-0.7, 0.7]; u, v are tile coordinates in [0, 1) and the lattice has cellsX × cellsY cells.
    public static float Perlin(float u, float v, int cellsX, int cellsY, int seed)
    {
        float x = u * cellsX, y = v * cellsY;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float n00 = Grad(x0, y0, cellsX, cellsY, seed, fx, fy);
        float n10 = Grad(x0 + 1, y0, cellsX, cellsY, seed, fx - 1, fy);
        float n01 = Grad(x0, y0 + 1, cellsX, cellsY, seed, fx, fy - 1);
        float n11 = Grad(x0 + 1, y0 + 1, cellsX, cellsY, seed, fx - 1, fy - 1);
        float sx = Fade(fx), sy = Fade(fy);
        float a = n00 + (n10 - n00) * sx;
        float b = n01 + (n11 - n01) * sx;
        return a + (b - a) * sy;
    }

    // Octaves double the lattice, which keeps each of them periodic over the same tile.
    public static float Fbm(float u, float v, int cellsX, int cellsY, int octaves, int seed, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Perlin(u, v, cellsX << o, cellsY << o, seed + o * 101) * amp;
            norm += amp;
            amp *= gain;
        }
        return sum / norm;
    }

    // Distances (in cells) to the nearest and second nearest feature point of a wrapped jittered grid.
    public static (float F1, float F2) Worley(float u, float v, int cellsX, int cellsY, int seed)
    {
        float x = u * cellsX, y = v * cellsY;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float f1 = float.MaxValue, f2 = float.MaxValue;
        for (int j = -1; j <= 1; j++)
        for (int i = -1; i <= 1; i++)
        {
            int gx = cx + i, gy = cy + j;
            uint h = Hash(Wrap(gx, cellsX), Wrap(gy, cellsY), seed);
            float px = gx + 0.15f + 0.7f * ((h & 0xFFFF) / 65536f);
            float py = gy + 0.15f + 0.7f * ((h >> 16) / 65536f);
            float d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
            if (d < f1) { f2 = f1; f1 = d; }
            else if (d < f2) f2 = d;
        }
        return (f1, f2);
    }
}
