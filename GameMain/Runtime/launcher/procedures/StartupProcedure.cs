using System.Globalization;
using System.Reflection;
using System.Runtime.Loader;
using Ptx.SDK;
using Qel.Engine;
using Qel.Framework;
using Qel.Packages;

namespace GameMain;

/// <summary>What the start-up procedures share: the guard, which leaving cancels, and the ways to run and retry a step.</summary>
public abstract class StartupProcedure : ProcedureBase
{
    private const float BytesPerMebibyte = 1 << 20;

    /// <summary>The methods of <c>GameApp</c> that the launcher looks at, static or not: a wrong one is named.</summary>
    private const BindingFlags GameAppMethods = BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance;

    /// <summary>The steps that the platform's tracker is told of. The SDK reports step 1 itself.</summary>
    private protected enum LaunchStep
    {
        InitPackage = 2,
        CreateDownloader = 3,
        Download = 4,
        DownloadOver = 5,
    }

    private protected StartupProcedureGuard Guard { get; } = new();

    public override void OnLeave(StateMachine machine, bool isShutdown) => Guard.Cancel();

    private protected static void Report(LaunchStep step) => PlatformLoginManager.Instance.TrackLaunchStep(0, (int)step);

    /// <summary>Calls a static method of the gameplay's <c>GameApp</c>. A failure stops the start-up for good.</summary>
    private protected static bool TryCallGameApp(Assembly? mainAssembly, string methodName, object[] arguments)
    {
        try
        {
            if (mainAssembly is null)
                return Halt("Main logic assembly missing.");
            if (mainAssembly.GetType("GameApp") is not { } gameApp)
                return Halt("Main logic type 'GameApp' missing.", WhatGameAppMustBe(mainAssembly));
            var found = gameApp.GetMember(methodName, MemberTypes.Method, GameAppMethods).Cast<MethodInfo>().ToArray();
            if (found is [])
                return Halt($"Main logic entry method '{methodName}' missing.", WhatGameAppMustBe(mainAssembly));

            // Checked before the call, so that a method that cannot take these arguments is told apart from one that fails:
            // what the call throws is the gameplay's own.
            Type[] argumentTypes = [.. arguments.Select(argument => argument.GetType())];
            if (gameApp.GetMethod(methodName, BindingFlags.Public | BindingFlags.Static, argumentTypes) is not { } method)
            {
                var reason = $"Main logic entry method '{methodName}' is not as it must be.";
                return Halt(reason, $"{WhatGameAppMustBe(mainAssembly)} {WhatIsWrong(found, argumentTypes)}");
            }

            // A gameplay's method may be async: what it throws after its first await is its failure all the same.
            if (method.Invoke(null, BindingFlags.DoNotWrapExceptions, null, arguments, null) is Task running)
                _ = ReportFailureAsync(running, mainAssembly, methodName);

            return true;
        }
        catch (Exception exception)
        {
            return Failed(mainAssembly, methodName, exception);
        }

        static async Task ReportFailureAsync(Task running, Assembly mainAssembly, string methodName)
        {
            try
            {
                await running;
            }
            catch (Exception exception)
            {
                Failed(mainAssembly, methodName, exception);
            }
        }

        // The runtime's word for a library that is not there is a stack trace, which says neither where it goes nor how.
        static bool Failed(Assembly? mainAssembly, string methodName, Exception exception) =>
            MissingLibrary(mainAssembly, exception) is { } library
                ? Halt(
                    $"GameApp.{methodName} failed: the gameplay needs the assembly {EngineLog.Excerpt(library)}, which neither"
                    + " the content's hotUpdate.assemblies nor the client holds.",
                    WhereLibraryGoes(library))
                : Halt($"GameApp.{methodName} failed: {exception}");

        static bool Halt(string reason, string? whatToChange = null)
        {
            Log.Fatal(reason);
            if (whatToChange is not null)
                Log.Error(whatToChange);

            StartupHalt.Reason = reason;
            return false;
        }
    }

    /// <summary>
    /// The simple name of the assembly that the failure could not find, when the gameplay's assemblies refer to it; null for
    /// any other failure, such as a file of the gameplay's own that is missing.
    /// </summary>
    private static string? MissingLibrary(Assembly? mainAssembly, Exception exception)
    {
        if (mainAssembly is null || exception is not FileNotFoundException { FileName: { } missing })
            return null;

        var gameplay = AssemblyLoadContext.GetLoadContext(mainAssembly)?.Assemblies ?? [mainAssembly];
        return gameplay.SelectMany(assembly => assembly.GetReferencedAssemblies())
            .FirstOrDefault(reference => reference.FullName == missing)?.Name;
    }

    /// <summary>What the gameplay's developer does about a library that the gameplay needs and the content lacks.</summary>
    private static string WhereLibraryGoes(string library)
    {
        var dllName = $"{library}.dll";
        var location = SettingsUtils.HotUpdateSettings.AssetPathOf(dllName);
        return $"Add {EngineLog.Excerpt(dllName)} to the content at {EngineLog.Excerpt(location)} and name it in"
            + $" hotUpdate.assemblies of {SettingsUtils.GlobalSettingsFiles}, before the assemblies that use it; then build the"
            + " client and publish the content again. A gameplay's build leaves the assemblies of its packages beside its own"
            + " only with CopyLocalLockFileAssemblies set to true; dotnet publish leaves them without it.";
    }

    /// <summary>What keeps each of these methods, of one name, from being called with arguments of these types.</summary>
    private static string WhatIsWrong(MethodInfo[] found, Type[] argumentTypes)
    {
        var name = found[0].Name;
        var faultsOfEach = found.Select(method =>
        {
            var parameters = method.GetParameters();
            var kindFits = parameters.Zip(argumentTypes).All(pair => pair.First.ParameterType.IsAssignableFrom(pair.Second));
            string[] faults =
            [
                method.IsStatic ? "" : "is not static",
                (parameters.Length - argumentTypes.Length, parameters.Length) switch
                {
                    (0, _) => kindFits ? "" : "takes another kind of argument",
                    (_, 0) => "takes no argument",
                    (_, 1) => "takes an argument",
                    (_, var count) => $"takes {count} arguments",
                },
            ];
            return string.Join(" and ", faults.Where(fault => fault is not ""));
        });
        return found.Length == 1
            ? $"Its {name} {faultsOfEach.Single()}."
            : $"It has {found.Length} methods {name}, and none is so: {string.Join("; ", faultsOfEach.Select(f => $"one {f}"))}.";
    }

    /// <summary>Where the launcher looked, and for what: the first line alone sends a developer nowhere.</summary>
    private static string WhatGameAppMustBe(Assembly searched)
    {
        Type?[] types;
        try
        {
            types = searched.GetTypes();
        }
        catch (ReflectionTypeLoadException exception)
        {
            types = exception.Types;
        }

        var namesakes = types.Where(type => type is { Name: "GameApp", Namespace: not null }).Select(type => type!.FullName);
        var inNamespaces = string.Join(", ", namesakes);
        var mainDll = SettingsUtils.HotUpdateSettings.LogicMainDllName;
        return $"The launcher looked for GameApp in the assembly {searched.GetName().Name}, loaded as {mainDll}, the mainAssembly"
            + $" of {SettingsUtils.GlobalSettingsFiles}. GameApp must be a public type in no namespace, with the public static"
            + " methods Entrance(object[]) and StartGameLogic()."
            + (inNamespaces is "" ? "" : $" This assembly has {inNamespaces}, in a namespace.");
    }

    /// <summary>Lets a step run on. An exception that escapes it is logged, and the procedure stays where it is.</summary>
    private protected static void Run(Task step)
    {
        WatchAsync().Forget();

        async Task WatchAsync()
        {
            try
            {
                await step;
            }
            catch (Exception exception)
            {
                StartupHalt.Reason = exception.GetBaseException().Message;
                throw;
            }
        }
    }

    /// <summary>Goes to the procedure that works out what is still to be downloaded.</summary>
    private protected static void CreateDownloader(StateMachine machine) => machine.ChangeState(
        PlayWhileDownloadDefine.EnablePlayWhileDownload
            ? typeof(ProcedureCreateFirstPackDownloader)
            : typeof(ProcedureCreateDownloader));

    private protected void AskToDownload(int generation, Downloader downloader, Action confirm)
    {
        var size = Mebibytes(downloader.TotalDownloadBytes, atLeast: 0.1f);
        Ask(generation, LaunchScreen.Text(LaunchText.ConfirmDownload, downloader.TotalDownloadCount, size), confirm);
    }

    private protected static string Mebibytes(long bytes, float atLeast = 0) =>
        Math.Max(bytes / BytesPerMebibyte, atLeast).ToString("f1", CultureInfo.InvariantCulture);

    /// <summary>
    /// Dialog <paramref name="id"/> of the run <paramref name="generation"/>. The player may answer long after the run is
    /// over, and then neither answer does anything.
    /// </summary>
    /// <param name="cancel">By default, closes the application.</param>
    private protected void Ask(int generation, LaunchText id, Action confirm, Action? cancel = null) =>
        Ask(generation, LaunchScreen.Text(id), confirm, cancel);

    /// <inheritdoc cref="Ask(int, LaunchText, Action, Action)"/>
    private protected void Ask(int generation, string content, Action confirm, Action? cancel = null) =>
        LaunchScreen.Ask(content, IfCurrent(generation, confirm), IfCurrent(generation, cancel ?? LaunchScreen.CloseApplication));

    /// <summary>The download-failure dialog, with a line that says more.</summary>
    private protected void AskRetry(int generation, string detail, Action confirm) =>
        Ask(generation, LaunchScreen.RetryText(detail), confirm);

    /// <summary>An action for a dialog or a callback, which does nothing once that run is over.</summary>
    private protected Action IfCurrent(int generation, Action action) => () =>
    {
        if (Guard.IsCurrent(generation))
            action();
    };
}
