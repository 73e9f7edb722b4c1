using System.Reflection;

namespace Qel.HotUpdate.Tests;

public class HotUpdateContextTests
{
    public static string First() => "first";

    public static string Second() => "second";

    [Fact]
    public void Assemblies_of_one_context_see_one_another_and_the_clients_libraries()
    {
        var library = Calling(nameof(First));
        var main = TestAssembly.Build("Main", OnlyMethodOf(new HotUpdateContext().LoadFromBytes(library)));

        var context = new HotUpdateContext();
        var loadedMain = context.LoadFromBytes(main);
        context.LoadFromBytes(library);
        Assert.Equal("first", Call(loadedMain));

        Assert.Throws<FileNotFoundException>(() => Call(new HotUpdateContext().LoadFromBytes(main)));
    }

    [Fact]
    public void A_new_context_takes_new_bytes_under_a_name_that_was_loaded_before()
    {
        Assert.Equal("first", Call(new HotUpdateContext().LoadFromBytes(Calling(nameof(First)))));
        Assert.Equal("second", Call(new HotUpdateContext().LoadFromBytes(Calling(nameof(Second)))));
    }

    private static byte[] Calling(string method) =>
        TestAssembly.Build("Library", typeof(HotUpdateContextTests).GetMethod(method)!);

    private static MethodInfo OnlyMethodOf(Assembly assembly) =>
        assembly.GetType("GameApp")!.GetMethods(BindingFlags.Public | BindingFlags.Static).Single();

    private static string Call(Assembly assembly) => OnlyMethodOf(assembly).CreateDelegate<Func<string>>()();
}
