using System.Reflection;
using System.Runtime.Loader;

namespace GameMain.Tests;

/// <summary>A second copy of the client's assembly, whose static state nobody has touched yet.</summary>
internal static class FreshAssembly
{
    /// <summary>The copy of the type; the assemblies it rests on are shared with the tests.</summary>
    public static Type Of(Type type) =>
        new AssemblyLoadContext(null).LoadFromAssemblyPath(type.Assembly.Location).GetType(type.FullName!)!;

    /// <summary>Calls a public static member, and passes on what it raised as itself.</summary>
    public static object? Call(Type fresh, string name, params object?[] arguments)
    {
        try
        {
            return fresh.GetMethod(name, BindingFlags.Public | BindingFlags.Static)?.Invoke(null, arguments)
                ?? fresh.GetProperty(name, BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
        }
        catch (TargetInvocationException exception)
        {
            throw exception.InnerException!;
        }
    }
}
