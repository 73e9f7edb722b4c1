/*
 * Pins how FrameRateLimiter turns a queue size into a per-pass budget. The caller passes the
 * current size to BeginFrame, processes that many items and reports the remaining size to
 * EndFrame, against which the next BeginFrame measures growth.
 */
namespace QelLibs.Tests;

public class FrameRateLimiterTests
{
    /// <summary>
    /// In the growth row 30 gives 10 and leaves 20; 5 arrivals make 25, a growth, so the budget is
    /// 11. Later 9 waiting items cap it at 9. A maxDelay of 0 or less switches the backlog term
    /// off.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 20, new[] { 35, 0, 0, 0, 0 }, new[] { 10, 10, 10, 5, 0 })]
    [InlineData(10, 20, 20, new[] { 30, 5, 10, 10, 0, 30 }, new[] { 10, 11, 12, 13, 9, 10 })] // Growth, then a fresh start.
    [InlineData(10, 20, 20, new[] { 500, 50, 0 }, new[] { 20, 20, 20 })] // Backlog and trend stop at the maximum.
    [InlineData(2, 20, 4, new[] { 17, 0, 0, 0 }, new[] { 5, 5, 5, 2 })] // The backlog term rounds up.
    [InlineData(3, 20, 10, new[] { 40, -20, -1, -1 }, new[] { 4, 3, 3, 3 })] // A shrinking queue, down to the minimum.
    [InlineData(8, 3, 10, new[] { 10, 0 }, new[] { 3, 3 })]
    [InlineData(2, 20, 0, new[] { 100, 1 }, new[] { 2, 3 })]
    [InlineData(2, 20, -200, new[] { 100, 1 }, new[] { 2, 3 })]
    public void Budgets_follow_the_queue(int min, int max, int maxDelay, int[] arrivals, int[] expectedBudgets)
    {
        var limiter = new FrameRateLimiter();
        limiter.Init(min, max, maxDelay);
        var queueSize = 0;

        var budgets = Array.ConvertAll(arrivals, arrived =>
        {
            var budget = limiter.BeginFrame(queueSize += arrived);
            if (budget > 0)
                limiter.EndFrame(queueSize -= budget, budget);
            return budget;
        });

        Assert.Equal(expectedBudgets, budgets);
        Assert.Equal(budgets.Sum(), limiter.TotalProcessed);
    }

    [Fact]
    public void An_empty_pass_resets_only_the_rate_and_Reset_all_but_the_bounds()
    {
        var limiter = new FrameRateLimiter();
        limiter.EndFrame(3, limiter.BeginFrame(50));
        limiter.AddProcessed(-1);

        Assert.Equal(0, limiter.BeginFrame(-1));
        Assert.Equal((1, 5), (limiter.CurrentFrameRate, limiter.TotalProcessed));
        // The size 3 reported above is still remembered, so 4 counts as growth and gives 2; after
        // Reset the same 4 gives 1.
        Assert.Equal(2, limiter.BeginFrame(4));

        limiter.Reset();
        Assert.Equal((1, 0, 20), (limiter.BeginFrame(4), limiter.TotalProcessed, limiter.BeginFrame(999)));
    }
}
