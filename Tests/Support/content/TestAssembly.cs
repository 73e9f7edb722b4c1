using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Loader;
using Qel.Engine;

namespace Qel.Testing;

/// <summary>Makes the bytes of small assemblies, to stand for downloaded ones.</summary>
public static class TestAssembly
{
    /// <summary>What the gameplay of <see cref="BuildIdle"/> prints in <c>StartGameLogic</c>, just before it returns.</summary>
    public const string IdleLine = "The gameplay has started, and does nothing.";

    /// <summary>What the gameplay of <see cref="BuildStuck"/> prints before it keeps the main thread.</summary>
    public const string StuckLine = "The gameplay keeps the main thread.";

    /// <summary>What the thread of <see cref="BuildStuck"/>'s gameplay prints, a line every millisecond or so.</summary>
    public const string BusyLine = "The gameplay's own thread is still at work.";

    private const MethodAttributes Static = MethodAttributes.Public | MethodAttributes.Static;

    /// <summary>What the gameplay of <see cref="BuildIdle"/> leaves behind once its <c>StartGameLogic</c> has returned.</summary>
    public enum Leftover
    {
        None,

        /// <summary>
        /// A thread of its own, a foreground one as any thread is at first, that prints <see cref="BusyLine"/> over and over.
        /// </summary>
        BusyThread,

        /// <summary>A foreground thread that takes the console's lock, as <c>lock (Console.Out)</c> does, and keeps it.</summary>
        ConsoleHolder,

        /// <summary>A handler of <see cref="AppDomain.ProcessExit"/> that never returns.</summary>
        BlockingExitHandler,

        /// <summary>A handler of <see cref="Application.Quitting"/> that never returns: the shut-down never ends.</summary>
        BlockingQuitHandler,

        /// <summary>A thread that ends the process itself, with <see cref="ExitCodeOfItsOwn"/>.</summary>
        ExitingThread,

        /// <summary>A thread that throws an exception, which nothing catches.</summary>
        FailingThread,

        /// <summary>The main thread itself ends the process, with <see cref="ExitCodeOfItsOwn"/>, after its line.</summary>
        ExitingMainThread,

        /// <summary>A <see cref="BlockingExitHandler"/>, then an <see cref="ExitingThread"/>: the exit never ends by itself.</summary>
        ExitingPastBlockingHandler,

        /// <summary>
        /// Handlers of SIGINT and SIGTERM of its own that never return, registered in <c>Entrance</c>, a frame or more before
        /// <see cref="IdleLine"/>.
        /// </summary>
        BlockingSignalHandlers,

        /// <summary>An object that it leaves to a collection, whose finalizer ends the process with <see cref="ExitCodeOfItsOwn"/>.</summary>
        ExitingFinalizer,
    }

    /// <summary>What a gameplay's <see cref="Leftover.ExitingThread"/> ends the process with.</summary>
    public const int ExitCodeOfItsOwn = 42;

    /// <summary>The message of the exception that a gameplay's <see cref="Leftover.FailingThread"/> throws.</summary>
    public const string FailureMessage = "The gameplay's own thread has failed.";

    /// <summary>Its type <c>GameApp</c> passes calls on to these static methods. Without any it has no type.</summary>
    public static byte[] Build(string name, params MethodInfo[] targets) => Build(name, "GameApp", targets);

    /// <inheritdoc cref="Build(string, MethodInfo[])"/>
    /// <param name="typeName">The full name of that type, in place of <c>GameApp</c>.</param>
    public static byte[] Build(string name, string typeName, params MethodInfo[] targets) =>
        Save(name, targets is [] ? null : (typeName, gameApp => Array.ForEach(targets, target => Forward(gameApp, target))));

    /// <summary>
    /// Like <see cref="Build(string, MethodInfo[])"/>, and its <c>GameApp</c> also has methods that do nothing, of these
    /// names and parameters, static or not.
    /// </summary>
    public static byte[] Build(string name, MethodInfo[] targets, params (string Name, Type[] Parameters, bool IsStatic)[] idle)
    {
        return Save(name, ("GameApp", Fill));

        void Fill(TypeBuilder gameApp)
        {
            Array.ForEach(targets, target => Forward(gameApp, target));
            foreach (var (methodName, parameters, isStatic) in idle)
            {
                var attributes = isStatic ? Static : MethodAttributes.Public;
                gameApp.DefineMethod(methodName, attributes, typeof(void), parameters).GetILGenerator().Emit(OpCodes.Ret);
            }
        }
    }

    /// <summary>
    /// Its type <c>GameApp</c> has the two entry methods, and they do nothing but print <see cref="IdleLine"/>: a gameplay that
    /// starts and never takes over. It needs none of the tests' code, so a client in a process of its own can run it; only
    /// <see cref="Leftover.BlockingQuitHandler"/> needs the engine, which the client holds.
    /// </summary>
    /// <param name="leftover">Left behind once the line has been printed.</param>
    public static byte[] BuildIdle(string name, Leftover leftover = Leftover.None)
    {
        return Save(name, ("GameApp", Fill));

        void Fill(TypeBuilder gameApp)
        {
            var entrance = gameApp.DefineMethod("Entrance", Static, typeof(void), [typeof(object[])]).GetILGenerator();
            if (leftover == Leftover.BlockingSignalHandlers)
            {
                EmitRegisterNeverEndingSignalHandler(entrance, gameApp, PosixSignal.SIGINT);
                EmitRegisterNeverEndingSignalHandler(entrance, gameApp, PosixSignal.SIGTERM);
            }

            entrance.Emit(OpCodes.Ret);
            var code = gameApp.DefineMethod("StartGameLogic", Static, typeof(void), []).GetILGenerator();
            EmitWriteLine(code, IdleLine);
            switch (leftover)
            {
                case Leftover.BusyThread:
                    EmitStartThread(code, DefineBusyWork(gameApp), isBackground: false);
                    break;
                case Leftover.ConsoleHolder:
                    var hold = gameApp.DefineMethod("HoldConsole", Static, typeof(void), []);
                    var holdCode = hold.GetILGenerator();
                    holdCode.EmitCall(OpCodes.Call, typeof(Console).GetProperty(nameof(Console.Out))!.GetMethod!, null);
                    holdCode.EmitCall(OpCodes.Call, typeof(Monitor).GetMethod(nameof(Monitor.Enter), [typeof(object)])!, null);
                    EmitSleep(holdCode, Timeout.Infinite);
                    holdCode.Emit(OpCodes.Ret);
                    EmitStartThread(code, hold, isBackground: false);
                    break;
                case Leftover.ExitingMainThread:
                    code.Emit(OpCodes.Ldc_I4, ExitCodeOfItsOwn);
                    code.EmitCall(OpCodes.Call, typeof(Environment).GetMethod(nameof(Environment.Exit))!, null);
                    break;
                case Leftover.BlockingExitHandler or Leftover.ExitingPastBlockingHandler:
                    code.EmitCall(OpCodes.Call, typeof(AppDomain).GetProperty(nameof(AppDomain.CurrentDomain))!.GetMethod!, null);
                    EmitAddNeverEndingHandler(code, gameApp, typeof(AppDomain).GetEvent(nameof(AppDomain.ProcessExit))!);
                    if (leftover == Leftover.ExitingPastBlockingHandler)
                        EmitStartThread(code, DefineExit(gameApp), isBackground: false);

                    break;
                case Leftover.BlockingQuitHandler:
                    EmitAddNeverEndingHandler(code, gameApp, typeof(Application).GetEvent(nameof(Application.Quitting))!);
                    break;
                case Leftover.ExitingThread:
                    EmitStartThread(code, DefineExit(gameApp), isBackground: false);
                    break;
                case Leftover.FailingThread:
                    var fail = gameApp.DefineMethod("Fail", Static, typeof(void), []);
                    var failCode = fail.GetILGenerator();
                    EmitSleep(failCode, 100);
                    failCode.Emit(OpCodes.Ldstr, FailureMessage);
                    failCode.Emit(OpCodes.Newobj, typeof(InvalidOperationException).GetConstructor([typeof(string)])!);
                    failCode.Emit(OpCodes.Throw);
                    EmitStartThread(code, fail, isBackground: true);
                    break;
                case Leftover.ExitingFinalizer:
                    // Made in a method of its own, so that nothing in this one keeps the object alive.
                    var abandon = gameApp.DefineMethod("Abandon", Static, typeof(void), []);
                    var abandonCode = abandon.GetILGenerator();
                    abandonCode.Emit(OpCodes.Newobj, DefineExitingFinalizer((ModuleBuilder)gameApp.Module));
                    abandonCode.Emit(OpCodes.Pop);
                    abandonCode.Emit(OpCodes.Ret);
                    code.EmitCall(OpCodes.Call, abandon, null);
                    code.EmitCall(OpCodes.Call, typeof(GC).GetMethod(nameof(GC.Collect), [])!, null);
                    break;
            }

            code.Emit(OpCodes.Ret);
        }
    }

    /// <summary>
    /// Like <see cref="BuildIdle"/>, but its <c>StartGameLogic</c> starts a thread that prints <see cref="BusyLine"/> over and
    /// over, prints <see cref="StuckLine"/> and then never returns, as a gameplay caught in a deadlock does: the main thread is
    /// not given back, and the gameplay's other threads go on.
    /// </summary>
    public static byte[] BuildStuck(string name)
    {
        return Save(name, ("GameApp", Fill));

        static void Fill(TypeBuilder gameApp)
        {
            gameApp.DefineMethod("Entrance", Static, typeof(void), [typeof(object[])]).GetILGenerator().Emit(OpCodes.Ret);
            var code = gameApp.DefineMethod("StartGameLogic", Static, typeof(void), []).GetILGenerator();
            EmitStartThread(code, DefineBusyWork(gameApp), isBackground: true);
            EmitWriteLine(code, StuckLine);
            EmitSleep(code, Timeout.Infinite);
            code.Emit(OpCodes.Ret);
        }
    }

    /// <summary>
    /// Like <see cref="BuildIdle"/>, but its <c>StartGameLogic</c> calls a library of this name, which the bytes do not hold:
    /// a gameplay whose content lacks a library that it was built with.
    /// </summary>
    public static byte[] BuildNeeding(string name, string libraryName)
    {
        // The library is loaded here only so that the gameplay can be made to refer to it; the client never sees it.
        var context = new AssemblyLoadContext(libraryName, isCollectible: true);
        try
        {
            var library = context.LoadFromStream(new MemoryStream(BuildIdle(libraryName)));
            var libraryMethod = library.GetType("GameApp")!.GetMethod("StartGameLogic")!;
            return Save(name, ("GameApp", Fill));

            void Fill(TypeBuilder gameApp)
            {
                gameApp.DefineMethod("Entrance", Static, typeof(void), [typeof(object[])]).GetILGenerator().Emit(OpCodes.Ret);
                var code = gameApp.DefineMethod("StartGameLogic", Static, typeof(void), []).GetILGenerator();
                code.EmitCall(OpCodes.Call, libraryMethod, null);
                code.Emit(OpCodes.Ret);
            }
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>A method that ends the process with <see cref="ExitCodeOfItsOwn"/> a little later.</summary>
    private static MethodBuilder DefineExit(TypeBuilder gameApp)
    {
        var exit = gameApp.DefineMethod("Exit", Static, typeof(void), []);
        var code = exit.GetILGenerator();
        EmitSleep(code, 100);
        code.Emit(OpCodes.Ldc_I4, ExitCodeOfItsOwn);
        code.EmitCall(OpCodes.Call, typeof(Environment).GetMethod(nameof(Environment.Exit))!, null);
        code.Emit(OpCodes.Ret);
        return exit;
    }

    /// <summary>A type of its own whose finalizer ends the process as <see cref="DefineExit"/> does, at once.</summary>
    private static ConstructorInfo DefineExitingFinalizer(ModuleBuilder module)
    {
        var exiter = module.DefineType("Exiter", TypeAttributes.Public);
        var constructor = exiter.DefineDefaultConstructor(MethodAttributes.Public);
        var attributes = MethodAttributes.Family | MethodAttributes.Virtual | MethodAttributes.HideBySig;
        var code = exiter.DefineMethod("Finalize", attributes, typeof(void), []).GetILGenerator();
        code.Emit(OpCodes.Ldc_I4, ExitCodeOfItsOwn);
        code.EmitCall(OpCodes.Call, typeof(Environment).GetMethod(nameof(Environment.Exit))!, null);
        code.Emit(OpCodes.Ret);
        exiter.CreateType();
        return constructor;
    }

    private static MethodBuilder DefineBusyWork(TypeBuilder gameApp)
    {
        var work = gameApp.DefineMethod("Work", Static, typeof(void), []);
        var code = work.GetILGenerator();
        var again = code.DefineLabel();
        code.MarkLabel(again);
        EmitWriteLine(code, BusyLine);
        EmitSleep(code, 1);
        code.Emit(OpCodes.Br, again);
        return work;
    }

    private static void EmitStartThread(ILGenerator code, MethodInfo work, bool isBackground)
    {
        code.Emit(OpCodes.Ldnull);
        code.Emit(OpCodes.Ldftn, work);
        code.Emit(OpCodes.Newobj, typeof(ThreadStart).GetConstructor([typeof(object), typeof(nint)])!);
        code.Emit(OpCodes.Newobj, typeof(Thread).GetConstructor([typeof(ThreadStart)])!);
        code.Emit(OpCodes.Dup);
        code.Emit(isBackground ? OpCodes.Ldc_I4_1 : OpCodes.Ldc_I4_0);
        code.EmitCall(OpCodes.Callvirt, typeof(Thread).GetProperty(nameof(Thread.IsBackground))!.SetMethod!, null);
        code.EmitCall(OpCodes.Callvirt, typeof(Thread).GetMethod(nameof(Thread.Start), [])!, null);
    }

    /// <summary>
    /// Adds a handler that never returns to the event, of the object on the stack when the event is not static.
    /// </summary>
    private static void EmitAddNeverEndingHandler(ILGenerator code, TypeBuilder gameApp, EventInfo handled)
    {
        var handlerType = handled.EventHandlerType!;
        Type[] parameters = [.. handlerType.GetMethod("Invoke")!.GetParameters().Select(parameter => parameter.ParameterType)];
        var handler = gameApp.DefineMethod($"Handle{handled.Name}", Static, typeof(void), parameters);
        var handlerCode = handler.GetILGenerator();
        EmitSleep(handlerCode, Timeout.Infinite);
        handlerCode.Emit(OpCodes.Ret);

        code.Emit(OpCodes.Ldnull);
        code.Emit(OpCodes.Ldftn, handler);
        code.Emit(OpCodes.Newobj, handlerType.GetConstructor([typeof(object), typeof(nint)])!);
        var add = handled.AddMethod!;
        code.EmitCall(add.IsStatic ? OpCodes.Call : OpCodes.Callvirt, add, null);
    }

    /// <summary>Registers a handler of the signal that never returns, and keeps its registration in a field of its own.</summary>
    private static void EmitRegisterNeverEndingSignalHandler(ILGenerator code, TypeBuilder gameApp, PosixSignal signal)
    {
        var handler = gameApp.DefineMethod($"Handle{signal}", Static, typeof(void), [typeof(PosixSignalContext)]);
        var handlerCode = handler.GetILGenerator();
        EmitSleep(handlerCode, Timeout.Infinite);
        handlerCode.Emit(OpCodes.Ret);

        var registration = gameApp.DefineField($"{signal}Registration", typeof(PosixSignalRegistration), FieldAttributes.Static);
        code.Emit(OpCodes.Ldc_I4, (int)signal);
        code.Emit(OpCodes.Ldnull);
        code.Emit(OpCodes.Ldftn, handler);
        code.Emit(OpCodes.Newobj, typeof(Action<PosixSignalContext>).GetConstructor([typeof(object), typeof(nint)])!);
        var create = typeof(PosixSignalRegistration).GetMethod(nameof(PosixSignalRegistration.Create))!;
        code.EmitCall(OpCodes.Call, create, null);
        code.Emit(OpCodes.Stsfld, registration);
    }

    private static void EmitWriteLine(ILGenerator code, string line)
    {
        code.Emit(OpCodes.Ldstr, line);
        code.EmitCall(OpCodes.Call, typeof(Console).GetMethod(nameof(Console.WriteLine), [typeof(string)])!, null);
    }

    private static void EmitSleep(ILGenerator code, int milliseconds)
    {
        code.Emit(OpCodes.Ldc_I4, milliseconds);
        code.EmitCall(OpCodes.Call, typeof(Thread).GetMethod(nameof(Thread.Sleep), [typeof(int)])!, null);
    }

    /// <summary>
    /// A reference assembly, as a build leaves in <c>obj/Release/net10.0/ref/</c>: it describes the types, and cannot be run.
    /// </summary>
    public static byte[] BuildReference(string name)
    {
        var isReference = new CustomAttributeBuilder(typeof(ReferenceAssemblyAttribute).GetConstructor([])!, []);
        return Save(name, ("GameApp", _ => { }), isReference);
    }

    private static byte[] Save(string name, (string Name, Action<TypeBuilder> Fill)? type, params CustomAttributeBuilder[] marks)
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        Array.ForEach(marks, assembly.SetCustomAttribute);
        var module = assembly.DefineDynamicModule(name);
        if (type is var (typeName, fill))
        {
            var gameApp = module.DefineType(typeName, TypeAttributes.Public);
            fill(gameApp);
            gameApp.CreateType();
        }

        var image = new MemoryStream();
        assembly.Save(image);
        return image.ToArray();
    }

    private static void Forward(TypeBuilder type, MethodInfo target)
    {
        Type[] parameters = [.. target.GetParameters().Select(parameter => parameter.ParameterType)];
        var code = type.DefineMethod(target.Name, Static, target.ReturnType, parameters).GetILGenerator();
        for (short index = 0; index < parameters.Length; index++)
            code.Emit(OpCodes.Ldarg, index);

        code.Emit(OpCodes.Call, target);
        code.Emit(OpCodes.Ret);
    }
}
