/*
 * Evaluates a curve through given knots. The constructor works out one slope per knot and limits
 * it, and the indexer finds the segment around t and blends its two values and slopes as a cubic
 * Hermite. Knots must come in strictly rising T, since slopes divide by the gaps and the search
 * only moves forward.
 */
namespace ArtGen.Core;

// A monotone cubic through (t, value) knots: smooth, and it never overshoots between knots,
// so a fish's outline has no ripples the knots did not ask for.
public sealed class Profile
{
    private readonly float[] _t, _v, _m;

    public Profile(params (float T, float V)[] knots)
    {
        int n = knots.Length;
        _t = new float[n];
        _v = new float[n];
        _m = new float[n];
        for (int i = 0; i < n; i++) (_t[i], _v[i]) = knots[i];
        var d = new float[Math.Max(n - 1, 1)];
        for (int i = 0; i < n - 1; i++) d[i] = (_v[i + 1] - _v[i]) / (_t[i + 1] - _t[i]);
        for (int i = 0; i < n; i++)
        {
            // An inner knot where the values turn or run flat gets slope 0, so a peak stays
            // exactly on its knot.
            if (i == 0) _m[i] = n > 1 ? d[0] : 0;
            else if (i == n - 1) _m[i] = d[n - 2];
            else _m[i] = d[i - 1] * d[i] <= 0 ? 0 : (d[i - 1] + d[i]) / 2;
        }
        for (int i = 0; i < n - 1; i++)
        {
            if (d[i] == 0) { _m[i] = 0; _m[i + 1] = 0; continue; }
            float a = _m[i] / d[i], b = _m[i + 1] / d[i];
            float h = a * a + b * b;
            // Limits steep slopes to a radius of 3: a = b = 3 gives h = 18, k ≈ 0.71, and both
            // slopes become about 2.12 * d[i].
            if (h > 9)
            {
                float k = 3 / MathF.Sqrt(h);
                _m[i] = k * a * d[i];
                _m[i + 1] = k * b * d[i];
            }
        }
    }

    public float this[float t]
    {
        get
        {
            int n = _t.Length;
            // Outside the knots the end values are held, which also keeps the search below within
            // the array.
            if (t <= _t[0]) return _v[0];
            if (t >= _t[n - 1]) return _v[n - 1];
            int i = 0;
            while (t > _t[i + 1]) i++;
            float h = _t[i + 1] - _t[i], s = (t - _t[i]) / h;
            float s2 = s * s, s3 = s2 * s;
            return (2 * s3 - 3 * s2 + 1) * _v[i] + (s3 - 2 * s2 + s) * h * _m[i]
                 + (-2 * s3 + 3 * s2) * _v[i + 1] + (s3 - s2) * h * _m[i + 1];
        }
    }
}
