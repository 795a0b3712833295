using Reef;
using Reef.Raylib;

namespace Reef.Raylib.Tests;

public class ColourTests
{
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 255, 255, 255, 255)]
    [InlineData(1f, 0.5f, 0f, 0.5f, 128, 64, 0, 128)]   // channels carry the alpha: the blend adds them as they are
    [InlineData(0.2f, 0.4f, 0.6f, 0f, 0, 0, 0, 0)]
    [InlineData(2f, -1f, 0.5f, 1.5f, 255, 0, 128, 255)] // out-of-range values are clamped, not wrapped
    public void Tints_are_premultiplied_to_match_the_textures(float r, float g, float b, float a, int er, int eg, int eb, int ea)
    {
        var c = RaylibRenderer.Premultiplied(new Color(r, g, b, a));
        Assert.Equal((er, eg, eb, ea), ((int)c.R, (int)c.G, (int)c.B, (int)c.A));
    }
}
