/*
 * Checks the weights of GaussianKernel.Calculate against the normal density for odd, even, single
 * and non-positive sizes.
 */
namespace Haunt.Game.Tests.FX;

public class GaussianKernelTests
{
    /// <summary>
    /// The density at offset zero, 1 / (sigma * sqrt(2 * pi)); sigma 5 gives about 0.0798.
    /// </summary>
    private static double Peak(double sigma) => 1.0 / (sigma * Math.Sqrt(2 * Math.PI));

    [Fact]
    public void TwentyOneTapsAtSigmaFiveAreSymmetricPeakInTheMiddleAndAreNotNormalised()
    {
        var k = GaussianKernel.Calculate(5, 21);
        Assert.Equal(21, k.Length);
        for (var i = 0; i < 21; i++) Assert.Equal(k[i], k[20 - i]);
        Assert.Equal(0.0798, k[10], 4);
        Assert.Equal(Peak(5), k[10], 6);
        // The end taps lie 10 from the middle, two sigmas out, so they weigh 0.0798 * exp(-2),
        // about 0.0108.
        Assert.Equal(0.0108, k[0], 4);
        Assert.Equal(0.0108, k[20], 4);
        for (var i = 0; i < 10; i++) Assert.True(k[i] < k[i + 1], $"tap {i} is not below tap {i + 1}");
        // The tails beyond the last taps are cut off and not made up for, so the sum stays near
        // 0.96 instead of 1.
        Assert.InRange(k.Sum(), 0.955, 0.965);
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(2.5)]
    [InlineData(5.0)]
    public void OneTapIsThePeakOfTheDensity(double sigma)
    {
        var k = GaussianKernel.Calculate(sigma, 1);
        Assert.Equal(Peak(sigma), Assert.Single(k), 6);
    }

    [Fact]
    public void AnEvenSizeReachesOneTapFurtherLeftAndNoSizeGivesNoWeights()
    {
        // Offsets -2, -1, 0, 1.
        var k = GaussianKernel.Calculate(1, 4);
        Assert.Equal(Peak(1), k[2], 6);
        Assert.Equal(k[1], k[3]);
        Assert.Equal(Peak(1) * Math.Exp(-2), k[0], 6);
        Assert.Empty(GaussianKernel.Calculate(5, 0));
        Assert.Empty(GaussianKernel.Calculate(5, -3));
    }
}
