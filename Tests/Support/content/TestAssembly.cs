using System.Reflection;
using System.Reflection.Emit;

namespace Qel.Testing;

/// <summary>Makes the bytes of small assemblies, to stand for downloaded ones.</summary>
public static class TestAssembly
{
    /// <summary>Its type <c>GameApp</c> passes calls on to these static methods. Without any it has no type.</summary>
    public static byte[] Build(string name, params MethodInfo[] targets) => Build(name, "GameApp", targets);

    /// <inheritdoc cref="Build(string, MethodInfo[])"/>
    /// <param name="typeName">The full name of that type, in place of <c>GameApp</c>.</param>
    public static byte[] Build(string name, string typeName, params MethodInfo[] targets)
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        var module = assembly.DefineDynamicModule(name);
        if (targets is not [])
        {
            var gameApp = module.DefineType(typeName, TypeAttributes.Public);
            foreach (var target in targets)
                Forward(gameApp, target);

            gameApp.CreateType();
        }

        var image = new MemoryStream();
        assembly.Save(image);
        return image.ToArray();
    }

    private static void Forward(TypeBuilder type, MethodInfo target)
    {
        Type[] parameters = [.. target.GetParameters().Select(parameter => parameter.ParameterType)];
        const MethodAttributes attributes = MethodAttributes.Public | MethodAttributes.Static;
        var code = type.DefineMethod(target.Name, attributes, target.ReturnType, parameters).GetILGenerator();
        for (short index = 0; index < parameters.Length; index++)
            code.Emit(OpCodes.Ldarg, index);

        code.Emit(OpCodes.Call, target);
        code.Emit(OpCodes.Ret);
    }
}
