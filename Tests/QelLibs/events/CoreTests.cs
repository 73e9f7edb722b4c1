using System.Security.Cryptography;
using System.Text;

namespace QelLibs.Tests;

public class CoreTests
{
    [Fact]
    public void The_managers_exist_without_Init_and_survive_it()
    {
        object[] before = [Core.Event, Core.Delay, Core.NetEvent];
        Core.Init();

        Assert.All(before, Assert.NotNull);
        Assert.Equal(before, [Core.Event, Core.Delay, Core.NetEvent]);
        Assert.Null(Core.Net);
    }

    // Shipped gameplay assemblies have these numbers compiled in.
    [Fact]
    public void The_event_ids_keep_their_names_and_numbers()
    {
        var ids = Enumerable.Range(0, 40).Select(id => $"{(EQelEventId)id}")
            .Concat(Enumerable.Range(0, 4).Select(id => $"{(EQelDelayEventId)id}"));
        var digest = SHA256.HashData(Encoding.ASCII.GetBytes(string.Join(',', ids)));

        Assert.Equal("e983e38b81856429", Convert.ToHexStringLower(digest)[..16]);
    }
}
