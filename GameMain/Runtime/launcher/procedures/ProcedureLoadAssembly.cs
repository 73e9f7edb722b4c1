using System.Reflection;
using Qel.Engine;
using Qel.Framework;
using Qel.HotUpdate;
using Qel.Packages;
using QelLibs;

namespace GameMain;

/// <summary>Loads the gameplay's assemblies and the metadata side by side, and then calls <c>GameApp.Entrance</c>.</summary>
public sealed partial class ProcedureLoadAssembly : StartupProcedure
{
    private const string ObfuscationKeyPath = "Obfuscation/Key";

    /// <summary>
    /// Where <c>dotnet build -c Release</c> leaves a gameplay's assemblies, as the README's steps make it: beside the checkout,
    /// and within it.
    /// </summary>
    private const string GameplayBuildFolders =
        "bin/Release/net10.0/, or, within this repository, in artifacts/bin/<its name>/release/";

    private readonly HashSet<string> m_FailedCriticalAssemblies = [];
    private readonly Dictionary<string, byte[]> _pendingAssemblyBytes = [];
    private List<Assembly> m_HotfixAssemblys = [];
    private Assembly? m_MainLogicAssembly;
    private StateMachine _procedureOwner = null!;
    private int _loadSession;
    private int _generation;
    private int m_LoadAssetCount;
    private bool m_EnteredHotfix;
    private bool m_CriticalFailurePromptVisible;

    /// <summary>The assembly with <c>GameApp</c>, from the hand-over on.</summary>
    public static Assembly? MainLogicAssembly { get; private set; }

    private bool AreAssembliesComplete => m_LoadAssetCount == 0 && m_FailedCriticalAssemblies.Count == 0;

    public override void OnEnter(StateMachine machine)
    {
        _procedureOwner = machine;
        _generation = Guard.Begin();
        _loadSession++;
        (m_HotfixAssemblys, m_MainLogicAssembly, m_LoadAssetCount) = ([], null, 0);
        m_EnteredHotfix = m_CriticalFailurePromptVisible = false;
        m_FailedCriticalAssemblies.Clear();
        _pendingAssemblyBytes.Clear();
        ResetMetadata();

        var settings = SettingsUtils.HotUpdateSettings;
        if (GameModule.Resource.PlayMode is not (PlayMode.Offline or PlayMode.Host or PlayMode.Web))
        {
            TakeAssembliesOfProcess("Main logic assembly missing. NeedLoadDll");
        }
        else if (!settings.m_Enable)
        {
            // In these modes nothing but the content can bring the gameplay, and the client itself does not link it.
            TakeAssembliesOfProcess(
                "Main logic assembly missing. Enable",
                $"hotUpdate.enable of {SettingsUtils.GlobalSettingsFiles} is false, so the launcher looks for the main assembly"
                + $" {settings.LogicMainDllName} among the client's own assemblies, which do not hold it: set it to true, for the"
                + " launcher to load hotUpdate.assemblies from the content, and build the client again.");
        }
        else
        {
            ObfuscationKey.Install(BuiltinResources.Load<TextAsset>(ObfuscationKeyPath)?.Bytes);
            RequestMetadata([.. settings.AOTMetaAssemblies]);

            // Counted beforehand, since an asset that is loaded already answers at once.
            m_LoadAssetCount = settings.HotUpdateAssemblies.Count;
            foreach (var name in settings.HotUpdateAssemblies)
                Request(name, new LoadAssetCallbacks(OnAssemblyLoaded, OnAssemblyFailed));
        }
    }

    public override void OnUpdate(StateMachine machine, float elapsedSeconds, float realElapsedSeconds)
    {
        if (m_EnteredHotfix || !AreAssembliesComplete || !IsMetadataComplete)
            return;

        if (m_MainLogicAssembly is null)
        {
            ShowCriticalDialog("Main logic assembly is unavailable.");
            return;
        }

        m_EnteredHotfix = true;
        MainLogicAssembly = m_MainLogicAssembly;
        if (TryCallGameApp(MainLogicAssembly, "Entrance", [new object[] { m_HotfixAssemblys }]))
            machine.ChangeState<ProcedureStartGame>();
    }

    /// <summary>Where the content keeps the bytes of an assembly or of its metadata.</summary>
    public static string AssetPathOf(string dllName) => SettingsUtils.HotUpdateSettings.AssetPathOf(dllName);

    private static void Trace(string text)
    {
        if (DebugConst.Log.EnableByLoader)
            Log.Debug(text);
    }

    private static string FailureText(string assetName, LoadAssetStatus status, string errorMessage, object? userData) =>
        $"LoadAssetFailure, assetName: [ {assetName} ], status: [ {status} ],"
        + $" errorMessage: [ {errorMessage} ], userData: [ {userData} ]";

    /// <summary>Gives the asset back and keeps its bytes; null when it is no text asset.</summary>
    private static byte[]? TakeBytes(object? asset)
    {
        if (asset is not null)
            GameModule.Resource.UnloadAsset(asset);

        return (asset as TextAsset)?.Bytes;
    }

    private void Request(string dllName, LoadAssetCallbacks callbacks) => GameModule.Resource.LoadAssetAsync(
        AssetPathOf(dllName), typeof(TextAsset), callbacks, new AssemblyLoadRequest(_loadSession, dllName));

    /// <summary>The file that an answer is about, or null for the answer to an earlier run.</summary>
    private string? AcceptedName(object? userData) =>
        userData is AssemblyLoadRequest(var session, { Length: > 0 } dllName) && session == _loadSession ? dllName : null;

    /// <param name="whatToChange">A line for the developer, beside the complaint.</param>
    private void TakeAssembliesOfProcess(string complaint, string? whatToChange = null)
    {
        var settings = SettingsUtils.HotUpdateSettings;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var fileName = $"{assembly.GetName().Name}.dll";
            if (fileName == settings.LogicMainDllName)
                m_MainLogicAssembly = assembly;
            if (settings.HotUpdateAssemblies.Contains(fileName))
                m_HotfixAssemblys.Add(assembly);
        }

        if (m_MainLogicAssembly is null)
        {
            Log.Fatal(complaint);
            if (whatToChange is not null)
                Log.Error(whatToChange);
        }
    }

    private void OnAssemblyLoaded(string assetName, object? asset, float duration, object? userData)
    {
        var bytes = TakeBytes(asset);
        if (AcceptedName(userData) is not { } name)
            return;

        m_LoadAssetCount--;
        if (bytes is null)
            FailCritically(name, $"Load text asset failed: {assetName}");
        else
            _pendingAssemblyBytes[name] = bytes;

        if (AreAssembliesComplete)
            LoadInListOrder();

        TraceAssemblies();
    }

    private void OnAssemblyFailed(string assetName, LoadAssetStatus status, string errorMessage, object? userData)
    {
        Log.Fatal(FailureText(assetName, status, errorMessage, userData));
        if (AcceptedName(userData) is not { } name)
            return;

        ReportIfNotInContent(name, "assemblies");
        m_LoadAssetCount--;
        FailCritically(name, errorMessage);
        TraceAssemblies();
    }

    /// <summary>The dialog is for a player; this line tells the gameplay's developer which list of which file to mend.</summary>
    /// <param name="listName">The member of the settings' <c>hotUpdate</c> that names the file.</param>
    private static void ReportIfNotInContent(string dllName, string listName)
    {
        var location = AssetPathOf(dllName);
        if (!GameModule.Resource.CheckLocationValid(location))
        {
            Log.Error(
                $"'{dllName}' is named in hotUpdate.{listName} of {SettingsUtils.GlobalSettingsFiles}, but"
                + $" {WhatLacks(location)}, or take the name out of the settings and build the client again.");
        }
    }

    /// <summary>
    /// What the play mode has read, which lacks the file, and how the file gets there. The offline mode reads the
    /// application's own files whatever deployment the settings name, and a developer who has published one is told so.
    /// </summary>
    private static string WhatLacks(string location)
    {
        var manager = GameModule.Resource.Manager;
        var downloaded = $"the content downloaded from {EngineLog.Excerpt(manager.HostServerURL)}";
        const string Publish = "add that file to the content and publish it";
        return GameModule.Resource.PlayMode switch
        {
            PlayMode.Host => $"{downloaded} into the cache {manager.CacheFolder} has no {location}: {Publish}",
            PlayMode.Web => $"{downloaded}, which the web mode keeps in memory, has no {location}: {Publish}",
            PlayMode.Offline => $"the application's own files, in {manager.ReadOnlyPath}, have no {location}, since the"
                + " offline mode reads the application's own files, not a deployment's: add that file to them",
            _ => $"the loose content folder {manager.ReadOnlyPath} has no {location}: add that file to that folder",
        };
    }

    private void TraceAssemblies() =>
        Trace($"Assembly load state: remaining={m_LoadAssetCount}, failed={m_FailedCriticalAssemblies.Count}");

    private void LoadInListOrder()
    {
        var context = new HotUpdateContext();
        var settings = SettingsUtils.HotUpdateSettings;
        foreach (var name in settings.HotUpdateAssemblies.Distinct())
        {
            if (!_pendingAssemblyBytes.Remove(name, out var bytes))
            {
                FailCritically(name, "Assembly bytes missing.");
                return;
            }

            try
            {
                m_HotfixAssemblys.Add(context.LoadFromBytes(bytes));
            }
            catch (BadImageFormatException exception)
            {
                // The file is there but holds something else, such as a reference assembly or symbols: its trace says nothing
                // that this line does not.
                Log.Fatal(
                    $"{AssetPathOf(name)} is not an assembly that can be run: it must be a copy of the {name} that the"
                    + $" gameplay's build leaves in its {GameplayBuildFolders}. Loading it said: {exception.Message}");
                FailCritically(name, exception.Message);
                return;
            }
            catch (Exception exception)
            {
                Log.Fatal(exception);
                FailCritically(name, exception.Message);
                return;
            }

            if (name == settings.LogicMainDllName)
                m_MainLogicAssembly = m_HotfixAssemblys[^1];
        }
    }

    private void FailCritically(string dllName, string reason)
    {
        m_FailedCriticalAssemblies.Add(dllName);
        ShowCriticalDialog($"Required assembly unavailable: {dllName}. {reason}");
    }

    private void ShowCriticalDialog(string reason)
    {
        if (m_CriticalFailurePromptVisible)
            return;

        m_CriticalFailurePromptVisible = true;
        AskRetry(_generation, reason, () =>
        {
            m_CriticalFailurePromptVisible = false;
            _loadSession++;
            CreateDownloader(_procedureOwner);
        });
    }

    private sealed record AssemblyLoadRequest(int session, string dllName);
}
