namespace QelLibs.Tests;

public class SingletonTests
{
    [Fact]
    public void One_instance_lives_from_first_use_until_release()
    {
        Assert.False(Manager.IsValid);

        var first = Manager.Instance;
        Assert.Same(first, Manager.I);
        Assert.Same(first, Assert.Single(first.SeenByInit));

        first.Release();
        Assert.False(Manager.IsValid);
        var second = Manager.Instance;
        Assert.NotSame(first, second);
        Assert.Same(second, Assert.Single(second.SeenByInit));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_error_of_construction_reaches_the_caller_as_itself(bool inInit)
    {
        // IsValid is asked first because reading Instance would otherwise construct an object
        // here.
        if (Fragile.IsValid)
            Fragile.Instance.Release();
        Fragile.Inits = 0;
        (Fragile.FailConstructor, Fragile.FailInit) = (!inInit, inInit);

        // Assert.Throws accepts only the exact type, so an error wrapped by reflection would fail
        // the test.
        Assert.Equal("no device", Assert.Throws<InvalidOperationException>(() => Fragile.Instance).Message);
        // A failed constructor leaves no instance, but a failed Init leaves one in place.
        Assert.Equal(inInit, Fragile.IsValid);

        (Fragile.FailConstructor, Fragile.FailInit) = (false, false);
        _ = Fragile.I;
        // One in both cases: after a failed constructor Init runs for the first time now, and
        // after a failed Init it is not run again.
        Assert.Equal(1, Fragile.Inits);
    }

    private sealed class Manager : Singleton<Manager>
    {
        public List<Manager> SeenByInit { get; } = [];

        /// <summary>
        /// Reads Instance while Init is still running, so the instance must be published before
        /// Init is called; otherwise this would construct another one.
        /// </summary>
        public override void Init() => SeenByInit.Add(Instance);
    }

    private sealed class Fragile : Singleton<Fragile>
    {
        public static bool FailConstructor { get; set; }

        public static bool FailInit { get; set; }

        public static int Inits { get; set; }

        public Fragile()
        {
            if (FailConstructor)
                throw new InvalidOperationException("no device");
        }

        public override void Init()
        {
            Inits++;
            if (FailInit)
                throw new InvalidOperationException("no device");
        }
    }
}
