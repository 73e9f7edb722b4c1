using Qel.Engine;
using Qel.Framework;
using Qel.Packages;
using static GameMain.PlayWhileDownloadDefine;

namespace GameMain;

/// <summary>
/// Fetches what the first pack left out while the game runs. It gives way to on-demand loads, and after a failed pass it waits
/// longer each time but never gives up. The gameplay owns it and starts it.
/// </summary>
public sealed class BackgroundDownloadMgr
{
    private Downloader? _downloader;
    private string[]? _priorityTags;
    private bool _manualPaused;
    private bool _rebuildAfterCancel;

    // Every continuation checks its number against these after it has waited.
    private int _resumeToken;
    private int _loopGeneration;

    /// <summary>Listeners read the properties.</summary>
    public event Action? OnProgress;

    /// <summary>Nothing is left to download.</summary>
    public event Action? OnCompleted;

    public event Action<DownloadError>? OnError;

    public bool hasStarted { get; private set; }

    public bool IsRunning => _downloader is { IsDone: false };

    public bool IsDone => _downloader is { IsDone: true };

    /// <summary>Of the current pass, from 0 to 1.</summary>
    public float Progress => _downloader?.Progress ?? 0;

    public long TotalDownloadBytes => _downloader?.TotalDownloadBytes ?? 0;

    public long CurrentDownloadBytes => _downloader?.CurrentDownloadBytes ?? 0;

    /// <summary>The pause after that many failed passes: 5 s, doubling up to half an hour.</summary>
    public static int GetFailureBackoffMs(int failureCount)
    {
        var doublings = Math.Clamp(failureCount, 1, 21) - 1;
        return (int)Math.Min((long)BackgroundFailureBackoffInitialMs << doublings, BackgroundFailureBackoffMaxMs);
    }

    public void Start() => Start(null);

    /// <param name="priorityTags">Fetched before the rest.</param>
    public void Start(string[]? priorityTags)
    {
        if (!EnablePlayWhileDownload)
        {
            Log.Info("[后台下载] 全量下载模式，跳过后台后续包");
            return;
        }

        if (hasStarted)
            return;

        hasStarted = true;
        _priorityTags = priorityTags is [] ? null : priorityTags;
        OnDemandDownloadGate.OnDemandBegin += OnOnDemandBegin;
        OnDemandDownloadGate.OnDemandEnd += OnOnDemandEnd;
        DownloadLoopAsync().Forget();
    }

    public void Pause()
    {
        _manualPaused = true;
        _downloader?.PauseDownload();
    }

    /// <summary>While an on-demand load is running, the download goes on only after that has ended.</summary>
    public void Resume()
    {
        _manualPaused = false;
        if (!OnDemandDownloadGate.IsBusy)
            _downloader?.ResumeDownload();
    }

    /// <summary>Ends everything. A later <see cref="Start()"/> begins anew.</summary>
    public void Stop()
    {
        LeaveGate();
        _resumeToken++;
        _loopGeneration++;
        hasStarted = _manualPaused = _rebuildAfterCancel = false;
        _priorityTags = null;
        DropDownloader();
    }

    private async Task DownloadLoopAsync()
    {
        var generation = ++_loopGeneration;
        var failures = 0;
        try
        {
            while (generation == _loopGeneration)
            {
                if (!TryCreateDownloader())
                {
                    OnCompleted?.Invoke();
                    break;
                }

                var downloader = BeginPass();
                await downloader;
                if (generation != _loopGeneration || _rebuildAfterCancel)
                    continue;

                if (downloader.Status != OperationStatus.Succeeded)
                {
                    var delayMs = GetFailureBackoffMs(++failures);
                    var error = EngineLog.Excerpt(downloader.Error);
                    Log.Warning($"[后台下载] 本轮失败，{delayMs}ms 后重试。status={downloader.Status}, error={error}");
                    DropDownloader();
                    await Wait.Delay(delayMs);
                }
                else if (_priorityTags is not null)
                {
                    (failures, _priorityTags) = (0, null);
                }
                else
                {
                    break;
                }
            }
        }
        catch (Exception exception)
        {
            Log.Error($"[后台下载] 异常：{exception}");
            await Wait.Delay(GetFailureBackoffMs(failures + 1));
            if (generation == _loopGeneration)
                DownloadLoopAsync().Forget();
        }

        if (generation == _loopGeneration)
            LeaveGate();
    }

    private bool TryCreateDownloader()
    {
        var name = GameModule.Resource.PackageName;
        var package = PackageSystem.Find(name) ?? throw new FrameworkException($"Package '{name}' is not exist.");
        if (_priorityTags is not null && Adopt(ForTags(_priorityTags)))
            return true;

        _priorityTags = null;
        var tags = GetBackgroundTagsFromPackage(name);
        return Adopt(tags is [] ? ForAll() : ForTags(tags));

        Downloader ForAll() => package.CreateDownloader(BackgroundDownloadingMaxNum, BackgroundFailedTryAgain);

        Downloader ForTags(string[] tags) =>
            package.CreateDownloader(tags, BackgroundDownloadingMaxNum, BackgroundFailedTryAgain);

        bool Adopt(Downloader created) => (_downloader = created.TotalDownloadCount > 0 ? created : null) is not null;
    }

    private Downloader BeginPass()
    {
        var downloader = _downloader!;
        _rebuildAfterCancel = false;
        downloader.ProgressCallback = _ => OnProgress?.Invoke();
        downloader.ErrorCallback = error => OnError?.Invoke(error);
        downloader.FinishCallback = succeeded =>
        {
            if (succeeded && _priorityTags is null)
                OnCompleted?.Invoke();
        };

        if (OnDemandDownloadGate.IsBusy || _manualPaused)
            downloader.PauseDownload();

        downloader.BeginDownload();
        return downloader;
    }

    private void DropDownloader()
    {
        if (_downloader is not { } downloader)
            return;

        _downloader = null;
        (downloader.ProgressCallback, downloader.ErrorCallback, downloader.FinishCallback) = (null, null, null);
        downloader.CancelDownload();
    }

    private void LeaveGate()
    {
        OnDemandDownloadGate.OnDemandBegin -= OnOnDemandBegin;
        OnDemandDownloadGate.OnDemandEnd -= OnOnDemandEnd;
    }

    private void OnOnDemandBegin(string? location, string bundles)
    {
        _resumeToken++;
        _downloader?.PauseDownload();
    }

    private void OnOnDemandEnd() => ResumeAfterDelayAsync().Forget();

    private async Task ResumeAfterDelayAsync()
    {
        var token = ++_resumeToken;
        await Wait.Delay(ResumeBackgroundDelayMs);
        if (token == _resumeToken && !_manualPaused && !OnDemandDownloadGate.IsBusy)
            RequestRebuildDownloader();
    }

    /// <summary>The loads may have fetched some of its bundles, so the downloader is replaced rather than resumed.</summary>
    private void RequestRebuildDownloader()
    {
        if (IsDone)
        {
            DownloadLoopAsync().Forget();
        }
        else if (IsRunning)
        {
            // A cancelled downloader reports neither an error nor a success.
            _rebuildAfterCancel = true;
            _downloader!.CancelDownload();
        }
    }
}
