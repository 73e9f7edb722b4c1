/*
 * Loads the supplementary metadata that must be complete before OnUpdate enters the gameplay.
 * RequestMetadata counts and requests the files, and each accepted answer ends in FinishMetadata,
 * which lowers the count and records a failure. One dialog covers the failures, and RetryMetadata
 * requests the recorded names again. OnEnter calls ResetMetadata after raising the load session,
 * so answers to an earlier run cannot disturb the new count.
 */
using Qel.Framework;
using Qel.HotUpdate;
using QelLibs;

namespace GameMain;

// Unlike an assembly, metadata that failed is simply requested again, within the same run.
public sealed partial class ProcedureLoadAssembly
{
    private readonly HashSet<string> m_FailedMetadataAssemblies = [];
    private int m_LoadMetadataAssetCount;
    private bool m_MetadataFailurePromptVisible;

    /// <summary>
    /// No outstanding answer is not enough, since a failed file has been answered too. With an
    /// empty list of names this holds at once.
    /// </summary>
    private bool IsMetadataComplete => m_LoadMetadataAssetCount == 0 && m_FailedMetadataAssemblies.Count == 0;

    private void ResetMetadata()
    {
        m_FailedMetadataAssemblies.Clear();
        m_LoadMetadataAssetCount = 0;
        m_MetadataFailurePromptVisible = false;
    }

    private void RequestMetadata(string[] dllNames)
    {
        // Counted before the loop, because a request can answer at once: of three files, the first
        // answer must leave 2, not 0. It adds rather than assigns, since a retry may start while
        // other files are outstanding.
        m_LoadMetadataAssetCount += dllNames.Length;
        foreach (var name in dllNames)
        {
            Trace($"LoadMetadataAsset: [ {AssetPathOf(name)} ]");
            Request(name, new LoadAssetCallbacks(OnMetadataLoaded, OnMetadataFailed));
        }
    }

    private void OnMetadataLoaded(string assetName, object? asset, float duration, object? userData)
    {
        // The asset is unloaded even when the answer belongs to an earlier run and is then
        // dropped.
        var bytes = TakeBytes(asset);
        if (AcceptedName(userData) is not { } name)
            return;

        Trace($"LoadMetadataAssetSuccess, assetName: [ {assetName} ], duration: [ {duration} ], userData: [ {userData} ]");
        FinishMetadata(name, bytes is null ? $"Load metadata text asset failed: {assetName}" : LoadMetadata(name, bytes));
    }

    private void OnMetadataFailed(string assetName, LoadAssetStatus status, string errorMessage, object? userData)
    {
        Log.Warning(FailureText(assetName, status, errorMessage, userData));
        if (AcceptedName(userData) is not { } name)
            return;

        ReportIfNotInContent(name, "metadataAssemblies");
        FinishMetadata(name, errorMessage);
    }

    /// <summary>Null when it went well, else the reason.</summary>
    private static string? LoadMetadata(string dllName, byte[] bytes)
    {
        var code = SupplementaryMetadata.Load(bytes);
        // AlreadyLoaded is a success, as a later run in the same process may load the same
        // metadata again.
        if (code is not (MetadataResult.Ok or MetadataResult.AlreadyLoaded))
        {
            var reason = $"Load AOT metadata failed: {dllName}, code={code}";
            Log.Fatal(reason);
            return reason;
        }

        if (DebugConst.Log.EnableByLoader)
            Log.Warning($"LoadMetadataForAOTAssembly:{dllName}. mode:SuperSet ret:{code}");

        return null;
    }

    private void FinishMetadata(string dllName, string? failure)
    {
        m_LoadMetadataAssetCount--;
        if (failure is not null)
        {
            // A failure during an open dialog is only recorded here; the retry takes up every name
            // recorded by then.
            m_FailedMetadataAssemblies.Add(dllName);

            // There is one pop-up, and a critical dialog that lost it would never come back. Its retry loads the metadata anew.
            if (!m_MetadataFailurePromptVisible && !m_CriticalFailurePromptVisible)
            {
                m_MetadataFailurePromptVisible = true;
                AskRetry(_generation, $"AOT metadata unavailable: {dllName}. {failure}", RetryMetadata);
            }
        }

        Trace($"Metadata load state: remaining={m_LoadMetadataAssetCount}, failed={m_FailedMetadataAssemblies.Count}");
    }

    private void RetryMetadata()
    {
        // Cleared before the request, so that a file failing at once can open the dialog again.
        m_MetadataFailurePromptVisible = false;
        // The names are copied first, because the set is emptied before they are requested.
        string[] failed = [.. m_FailedMetadataAssemblies];
        m_FailedMetadataAssemblies.Clear();
        RequestMetadata(failed);
    }
}
