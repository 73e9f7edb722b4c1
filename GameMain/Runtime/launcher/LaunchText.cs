/*
 * Numbers the launch texts: LaunchScreen.Text casts a member to int and passes it to the
 * localization's GetString, so a member can be renamed freely, but its number must stay that of
 * its entry in the table.
 */
namespace GameMain;

/// <summary>The ids of the launch text table.</summary>
internal enum LaunchText
{
    Preloading = 1001,
    NoNetwork = 1002,
    AskingVersion = 1003,
    ClearingCache = 1005,
    CreatingDownloader = 1006,
    ConfirmDownload = 1007,
    StartingDownload = 1008,
    DownloadFailed = 1009,
    Downloading = 1010,
    DownloadOver = 1012,
    PackageFailed = 1013,
    RetryPackage = 1014,
    RetryingPackage = 1015,
    InitializingResources = 1016,
    UpdatingManifest = 1017,
    RetryUpdate = 1018,
    UpdatingVersion = 1019,
    RetryOrPlayOffline = 1020,
    StartingGame = 1021,
    DialogTitle = 1023,
    LoadingSettings = 1024,
    RetryPlatformCheck = 1026,
    ForcedUpdate = 1027,
    Cancel = 1028,
    Confirm = 1029,
}
