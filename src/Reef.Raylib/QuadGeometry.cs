namespace Reef.Raylib;

/// <summary>
/// One rectangle of a picture: its place in the command's local plane (canvas units, y up) and the part of the
/// texture it shows (0..1, v down as images are stored).
/// </summary>
public struct QuadPiece
{
    public float X0, Y0, X1, Y1;
    public float U0, V0, U1, V1;   // V0 belongs to the top edge (Y1), V1 to the bottom edge (Y0)
}

/// <summary>The pieces a sprite or fill command is drawn with: one quad, or nine for a sliced picture.</summary>
public static class QuadGeometry
{
    public const int MaxPieces = 9;

    /// <summary>
    /// Fills <paramref name="pieces"/> for a command whose picture is <paramref name="region"/> (texture pixels,
    /// origin at the top left) of a texture of the given size, and returns how many there are.
    /// </summary>
    public static int Build(in DrawCommand d, RectF region, float textureWidth, float textureHeight, Span<QuadPiece> pieces,
        bool sliced = true)
    {
        float x0 = -d.Pivot.X * d.Size.X, y0 = -d.Pivot.Y * d.Size.Y;
        float x1 = x0 + d.Size.X, y1 = y0 + d.Size.Y;
        float u0 = region.X / textureWidth, u1 = (region.X + region.Width) / textureWidth;
        float v0 = region.Y / textureHeight, v1 = (region.Y + region.Height) / textureHeight;

        int count;
        if (sliced && d.SliceBorder > 0f && region.Width > 0f && region.Height > 0f)
            count = Slices(x0, y0, x1, y1, u0, v0, u1, v1, d.SliceBorder, region, textureWidth, textureHeight, pieces);
        else
        {
            pieces[0] = new QuadPiece { X0 = x0, Y0 = y0, X1 = x1, Y1 = y1, U0 = u0, V0 = v0, U1 = u1, V1 = v1 };
            count = 1;
        }

        float fill = float.IsNaN(d.FillAmount) ? 1f : Math.Clamp(d.FillAmount, 0f, 1f);
        if (fill < 1f) count = CutAt(x0 + fill * (x1 - x0), pieces, count);
        return count;
    }

    // Corners keep their size in canvas units; edges stretch one way, the centre both. A quad smaller than its two
    // borders shrinks them alike so that the corners still meet.
    static int Slices(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1,
        float border, RectF region, float tw, float th, Span<QuadPiece> pieces)
    {
        float w = MathF.Abs(x1 - x0), h = MathF.Abs(y1 - y0);
        float bx = MathF.Min(border, w / 2f), by = MathF.Min(border, h / 2f);
        float sbx = MathF.Min(border, region.Width / 2f) / tw, sby = MathF.Min(border, region.Height / 2f) / th;

        Span<float> xs = stackalloc float[] { x0, x0 + bx, x1 - bx, x1 };
        Span<float> us = stackalloc float[] { u0, u0 + sbx, u1 - sbx, u1 };
        // Rows from the top: y runs down from y1, v runs down from v0.
        Span<float> ys = stackalloc float[] { y1, y1 - by, y0 + by, y0 };
        Span<float> vs = stackalloc float[] { v0, v0 + sby, v1 - sby, v1 };

        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            if (ys[row] - ys[row + 1] <= 0f) continue;
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0f) continue;
                pieces[n++] = new QuadPiece
                {
                    X0 = xs[col], X1 = xs[col + 1], Y1 = ys[row], Y0 = ys[row + 1],
                    U0 = us[col], U1 = us[col + 1], V0 = vs[row], V1 = vs[row + 1],
                };
            }
        }
        return n;
    }

    // A filled picture shows its left part; the texture is cut at the same place, so nothing is squeezed.
    static int CutAt(float right, Span<QuadPiece> pieces, int count)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var p = pieces[i];
            if (p.X0 >= right) continue;
            if (p.X1 > right)
            {
                float t = (right - p.X0) / (p.X1 - p.X0);
                p.U1 = p.U0 + t * (p.U1 - p.U0);
                p.X1 = right;
            }
            pieces[n++] = p;
        }
        return n;
    }
}
