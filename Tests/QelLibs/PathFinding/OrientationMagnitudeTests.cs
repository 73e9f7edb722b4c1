namespace PathFinding.Tests;

public class OrientationMagnitudeTests
{
    // Where the quick evaluation decides, it returns the difference of its two products as doubles give them. In the last
    // row the exact determinant is -2000000002, but the products round to 1.000000002e18 and 1.000000004e18.
    [Theory]
    [InlineData(0, 0, 1, 0, 0, 1, -1)]
    [InlineData(0, 0, 0, 1, 1, 0, 1)]
    [InlineData(0, 0, 4, 0, 0, 3, -12)]
    [InlineData(5, 2, 1, 7, 3, 2, -10)]
    [InlineData(0, 0, 20, 30, 10, 10, 100)]
    [InlineData(1_000_000_001, 1_000_000_001, 1_000_000_001, 1_000_000_003, 0, 0, -2_000_000_000)]
    public void The_quick_test_returns_the_determinant_of_its_rounded_products(
        int ax, int ay, int bx, int by, int cx, int cy, double determinant) =>
        Assert.Equal(determinant, Orientation.Orientation3([ax, ay], [bx, by], [cx, cy]));
}
