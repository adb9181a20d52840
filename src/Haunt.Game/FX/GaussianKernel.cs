namespace Haunt.Game;

/// <summary>
/// The weights of a one-dimensional Gaussian blur, tap by tap around the middle. They are the density of the
/// normal distribution itself, not normalised: 21 taps at sigma 5 add up to about 0.96, so a blur with them keeps a
/// little less light than it was given, which the glow's look is tuned around.
/// </summary>
public static class GaussianKernel
{
    /// <summary>√(2π), to the digits the weights were tuned with.</summary>
    public const double SqrtTwoPi = 2.5066282746310002;

    /// <summary>
    /// <paramref name="size"/> weights: tap i stands <c>i − size / 2</c> taps from the middle (integer division, so an
    /// even size reaches one tap further left than right) and weighs exp(−x² / 2σ²) / (σ√(2π)). A size below 1 gives none.
    /// </summary>
    public static float[] Calculate(double sigma, int size)
    {
        var weights = new float[Math.Max(0, size)];
        Fill(sigma, weights);
        return weights;
    }

    /// <summary>The same weights into a buffer of the wanted size (the glow refills its own every frame without allocating).</summary>
    public static void Fill(double sigma, Span<float> weights)
    {
        var h = weights.Length / 2;
        var twoSigmaSquared = 2.0 * sigma * sigma;
        var peak = 1.0 / (sigma * SqrtTwoPi);
        for (var i = 0; i < weights.Length; i++)
        {
            var x = i - h;
            var xSquared = x * x;
            weights[i] = (float)(Math.Exp(-xSquared / twoSigmaSquared) * peak);
        }
    }
}
