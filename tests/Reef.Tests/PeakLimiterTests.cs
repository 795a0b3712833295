namespace Reef.Tests;

public class PeakLimiterTests
{
    const int Rate = 44100;
    const float Ceiling = 0.84f;

    static PeakLimiter Stereo() => new(Ceiling, 2, Rate, 0.05f);

    // Interleaved stereo: left and right from their own functions of the frame index.
    static float[] Signal(int frames, Func<int, float> left, Func<int, float> right)
    {
        var s = new float[frames * 2];
        for (int i = 0; i < frames; i++) { s[2 * i] = left(i); s[2 * i + 1] = right(i); }
        return s;
    }

    static float Sine(int i, float amplitude, float hz) => amplitude * MathF.Sin(2 * MathF.PI * hz * i / Rate);

    [Fact]
    public void A_mix_below_the_ceiling_passes_untouched()
    {
        var limiter = Stereo();
        var input = Signal(Rate / 2, i => Sine(i, 0.83f, 440), i => Sine(i, -0.5f, 97));
        var output = (float[])input.Clone();
        limiter.Process(output);
        Assert.Equal(input, output);
        Assert.Equal(1f, limiter.Gain);
    }

    public static TheoryData<string, float[]> Loud => new()
    {
        // two copies of a loud sample at once, one channel far louder than the other, a lone spike, a square wave
        { "doubled sine", Signal(Rate / 4, i => Sine(i, 1.4f, 330), i => Sine(i, 1.4f, 330)) },
        { "left only", Signal(Rate / 4, i => Sine(i, 1.6f, 220), i => Sine(i, 0.4f, 220)) },
        { "spike", Signal(Rate / 4, i => i == 1000 ? 7f : 0.2f, i => i == 1000 ? -7f : 0.2f) },
        { "square", Signal(Rate / 4, i => (i / 50) % 2 == 0 ? 1.2f : -1.2f, i => 0f) },
    };

    [Theory]
    [MemberData(nameof(Loud))]
    public void No_sample_of_a_loud_mix_crosses_the_ceiling_and_both_channels_keep_their_balance(string name, float[] mix)
    {
        var output = (float[])mix.Clone();
        Stereo().Process(output);
        for (int i = 0; i < output.Length; i++)
            Assert.True(MathF.Abs(output[i]) <= Ceiling + 1e-6f, $"{name}: sample {i} is {output[i]}");
        // One gain for the whole frame: the quieter channel goes down with the loud one, so the picture does not move.
        for (int i = 0; i < output.Length; i += 2)
            if (MathF.Abs(mix[i]) > 1e-3f && MathF.Abs(mix[i + 1]) > 1e-3f)
                Assert.Equal(output[i] / mix[i], output[i + 1] / mix[i + 1], 1e-4f);
    }

    [Fact]
    public void After_a_burst_the_gain_comes_back_and_a_quiet_mix_sounds_as_it_was()
    {
        var limiter = Stereo();
        var burst = Signal(Rate / 10, i => Sine(i, 2f, 440), i => Sine(i, 2f, 440));
        limiter.Process(burst);
        Assert.True(limiter.Gain < 0.5f, $"the gain after a burst at twice full scale is {limiter.Gain}");

        // Half a second is ten release times: the gain is back within a ten-thousandth; a frame buffer at a time,
        // as the device hands them over.
        var quiet = Signal(Rate / 2, i => Sine(i, 0.3f, 440), i => Sine(i, 0.3f, 440));
        var output = (float[])quiet.Clone();
        for (int start = 0; start < output.Length; start += 882)
            limiter.Process(output.AsSpan(start, Math.Min(882, output.Length - start)));
        Assert.True(limiter.Gain > 0.9999f, $"the gain is {limiter.Gain} half a second after the burst");
        int tail = output.Length - 2 * 4410; // the last 0.1 s
        for (int i = tail; i < output.Length; i++) Assert.Equal(quiet[i], output[i], 1e-4f);
        // Right after the burst it was still coming back: quieter than the input, never louder.
        Assert.True(MathF.Abs(output[200]) < MathF.Abs(quiet[200]));
    }

    [Fact]
    public void A_broken_sample_is_silenced_and_the_rest_of_the_mix_goes_on()
    {
        var limiter = Stereo();
        var mix = new[] { 0.5f, float.NaN, float.PositiveInfinity, 0.25f, 2f, 0.1f, 0.3f, 0.3f };
        limiter.Process(mix);
        Assert.Equal(0.5f, mix[0]);
        Assert.Equal(0f, mix[1]);
        Assert.Equal(0f, mix[2]);
        Assert.Equal(0.25f, mix[3]);
        Assert.Equal(Ceiling, mix[4], 5);
        Assert.True(float.IsFinite(limiter.Gain) && limiter.Gain > 0f);
        Assert.All(mix, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= Ceiling + 1e-6f));
    }

    [Theory]
    [InlineData(0f, 2, 44100, 0.05f)]
    [InlineData(1.5f, 2, 44100, 0.05f)]
    [InlineData(float.NaN, 2, 44100, 0.05f)]
    [InlineData(0.8f, 0, 44100, 0.05f)]
    [InlineData(0.8f, 2, 0, 0.05f)]
    [InlineData(0.8f, 2, 44100, 0f)]
    public void A_limiter_that_could_not_work_is_refused(float ceiling, int channels, int rate, float release)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new PeakLimiter(ceiling, channels, rate, release));
    }
}
