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
        Assert.NotSame(first, Manager.Instance);
    }

    private sealed class Manager : Singleton<Manager>
    {
        public List<Manager> SeenByInit { get; } = [];

        public override void Init() => SeenByInit.Add(Instance);
    }
}
