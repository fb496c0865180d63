using Drillborne.Desktop.Rendering;

namespace Drillborne.Desktop.Tests.Rendering;

/// <summary>
/// A filled circle's side count: even (raylib fills two sides at a time, so an odd count leaves a wedge
/// open), never more than raylib's own 36, and close enough to the true circle that only a pixel here and
/// there along the rim can differ.
/// </summary>
public sealed class CircleSegmentsTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    [InlineData(7.3f)]
    [InlineData(12f)]
    [InlineData(19.9f)]
    [InlineData(45f)]
    [InlineData(400f)]
    public void SidesAreEvenBoundedAndHugTheCircle(float radius)
    {
        int n = Canvas2D.CircleSegments(radius);
        Assert.True(n % 2 == 0, $"{n} sides");
        Assert.InRange(n, 8, 36);
        if (radius > 0f && n < 36)
        {
            // How far a side's middle falls inside the circle.
            double sagitta = radius * (1.0 - Math.Cos(Math.PI / n));
            Assert.True(sagitta <= 0.2 + 1e-9, $"radius {radius}: {n} sides leave {sagitta:0.000} px");
        }
    }

    [Fact]
    public void LargerCirclesNeverGetFewerSides()
    {
        int last = 0;
        for (float r = 0.25f; r < 80f; r += 0.25f)
        {
            int n = Canvas2D.CircleSegments(r);
            Assert.True(n >= last, $"radius {r}: {n} sides after {last}");
            last = n;
        }
    }
}
