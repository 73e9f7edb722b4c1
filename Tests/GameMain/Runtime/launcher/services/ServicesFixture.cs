using Qel.Framework;
using Qel.Testing;
using QelLibs;

namespace GameMain.Tests;

/// <summary>A loopback server whose services answer with whatever text the test has put in their place.</summary>
public abstract class ServicesFixture : IDisposable
{
    private readonly StaticFields _outerState = new(
        typeof(QelConst), typeof(CoreConst), typeof(VersionRuntimeInfo), typeof(IpServerConfigInitializer), typeof(Log));

    protected ServicesFixture()
    {
        Log.Helper = null;
        Server = new FaultyServer(Game.Folder.PathOf("Services"));
        QelConst.RECORD_URL = $"{Server.Address}//";
    }

    protected TestGame Game { get; } = new();

    protected FaultyServer Server { get; }

    public void Dispose()
    {
        Server.Dispose();
        Game.Dispose();
        _outerState.Dispose();
    }

    protected void Reply(string path, string body) => Game.Folder.Write($"Services/{path}", body);

    /// <summary>Lets that much time pass once a request is hanging.</summary>
    protected void SitOut(double seconds)
    {
        Game.RunUntil(() => Server.StalledCount > 0);
        Game.Advance(seconds);
    }
}
