/*
 * Links framework calls to the events that report their outcome. An operation first checks that
 * the handlers are subscribed, then starts the work and files a task under a key; the handler of
 * the matching event finds the task by that key and ends it. Forms, entities, scenes and network
 * messages fail their tasks with an exception, while web requests and downloads carry the task
 * along as wrapped user data and report failure inside a pooled result. The tables are static and
 * have no locks, so calls and events must not run on several threads at once.
 */
using Google.Protobuf;
using Qel.Engine;
using Qel.Framework;

namespace GameMain;

/// <summary>
/// Turns the framework's operations, which tell their outcome by events, into tasks. There is no time-out and no
/// cancellation: a task ends when its event comes. Asking for a key that is still pending raises a duplicate-key error.
/// </summary>
public static partial class AwaitableExtensions
{
    /// <summary>
    /// An event whose key has no entry is ignored, so a form that was opened without being awaited
    /// passes through the handlers with no effect.
    /// </summary>
    private static readonly PendingTasks<string, UIForm> s_UIFormTcs = new();
    private static readonly PendingTasks<int, Entity> s_EntityTcs = new();
    /// <summary>
    /// Kept apart from s_EntityTcs because the result type differs. Each EntityShown is offered to
    /// both tables, so if entity 5 is pending in both, one event ends both tasks.
    /// </summary>
    private static readonly PendingTasks<int, EntityLogic> s_EntityLogicTcs = new();
    private static readonly PendingTasks<string, bool> s_SceneTcs = new();
    /// <summary>
    /// Both web request overloads share this table. Its results go back to the pool only when no
    /// web request is pending; downloads are counted separately and do not delay that.
    /// </summary>
    private static readonly PendingTransfers<WebResult> _webRequests = new();
    private static readonly PendingTransfers<DownLoadResult> _downloads = new();
    /// <summary>
    /// The reply type differs from call to call, so it is stored beside the source instead of being
    /// a type parameter of the table.
    /// </summary>
    private static readonly Dictionary<int, (TaskCompletionSource<IMessage> Source, Type ReplyType)> s_NetMessageTcs = [];
    private static bool s_IsSubscribeEvent;

    /// <summary>Must be called before any of the operations.</summary>
    public static void SubscribeEvent()
    {
        var events = ComponentRegistry.Require<EventComponent>();
        events.Subscribe<UIFormOpened>(OnOpenUIFormSuccess);
        events.Subscribe<UIFormOpenFailed>(OnOpenUIFormFailure);
        events.Subscribe<EntityShown>(OnShowEntitySuccess);
        events.Subscribe<EntityShown>(OnShowEntityLogicSuccess);
        events.Subscribe<EntityShowFailed>(OnShowEntityFailure);
        events.Subscribe<EntityShowFailed>(OnShowEntityLogicFailure);
        events.Subscribe<SceneLoaded>(OnLoadSceneSuccess);
        events.Subscribe<SceneLoadFailed>(OnLoadSceneFailure);
        events.Subscribe<WebRequestSucceeded>(OnWebRequestSuccess);
        events.Subscribe<WebRequestFailed>(OnWebRequestFailure);
        events.Subscribe<DownloadSucceeded>(OnDownloadSuccess);
        events.Subscribe<DownloadFailed>(OnDownloadFailure);
        events.Subscribe<NetworkSuccessEventArgs>(NetworkSuccessEventArgs.EventId, OnNetworkSuccess);
        // Set last, so that if a subscription raises, the operations go on refusing to start.
        s_IsSubscribeEvent = true;
    }

    /// <summary>Raises unless <see cref="SubscribeEvent"/> has run, since no task would ever end.</summary>
    public static void TipsSubscribeEvent()
    {
        if (!s_IsSubscribeEvent)
            throw new Exception("Use await/async extensions must to subscribe event!");
    }

    /// <summary>The key is the form's package, so a duplicate shows only after the form has been asked for.</summary>
    public static Task<UIForm> OpenUIFormAsync<T>(this UIComponent uiComponent, bool closeOther = false, object? userData = null)
        where T : UIForm, new()
    {
        TipsSubscribeEvent();
        return s_UIFormTcs.Add(uiComponent.OpenUIForm<T>(closeOther, userData).Config.PackageName);
    }

    /// <summary>
    /// Completes with the entity itself; the generic overload gives its logic instead.
    /// </summary>
    public static Task<Entity> ShowEntityAsync(
        this EntityComponent entityComponent, int entityId, Type entityLogicType, string entityAssetName, string entityGroupName,
        int priority, object? userData)
    {
        TipsSubscribeEvent();
        // Filed before the entity is asked for: an event raised during the call still finds its
        // task, and a duplicate id raises before a second show is started.
        var task = s_EntityTcs.Add(entityId);
        entityComponent.ShowEntity(entityId, entityLogicType, entityAssetName, entityGroupName, priority, userData);
        return task;
    }

    /// <summary>
    /// T only selects the logic type to attach. The task is typed as EntityLogic, so the caller
    /// casts the result.
    /// </summary>
    public static Task<EntityLogic> ShowEntityAsync<T>(
        this EntityComponent entityComponent, int entityId, string entityAssetName, string entityGroupName,
        int priority = 0, object? userData = null) where T : EntityLogic
    {
        TipsSubscribeEvent();
        var task = s_EntityLogicTcs.Add(entityId);
        entityComponent.ShowEntity(entityId, typeof(T), entityAssetName, entityGroupName, priority, userData);
        return task;
    }

    /// <summary>
    /// The result is only ever true, because a failed load raises a FrameworkException from the
    /// task; await it for completion, not for the value.
    /// </summary>
    public static Task<bool> LoadSceneAsync(
        this SceneComponent sceneComponent, string sceneAssetName, SceneLoadMode loadSceneMode = SceneLoadMode.Single)
    {
        TipsSubscribeEvent();
        var task = s_SceneTcs.Add(sceneAssetName);
        sceneComponent.LoadScene(sceneAssetName, loadSceneMode);
        return task;
    }

    /// <summary>Never fails its task: see <see cref="WebResult.IsError"/>.</summary>
    public static Task<WebResult> AddWebRequestAsync(
        this WebRequestComponent webRequestComponent, string webRequestUri,
        IReadOnlyDictionary<string, string>? wwwForm = null, object? userdata = null)
    {
        TipsSubscribeEvent();
        // The wrap takes the place of the caller's user data in the request, and the caller's own
        // object comes back in the result's UserData.
        return _webRequests.Add(userdata, wrap => webRequestComponent.AddWebRequest(webRequestUri, wwwForm, wrap));
    }

    /// <summary>Never fails its task: see <see cref="WebResult.IsError"/>.</summary>
    public static Task<WebResult> AddWebRequestAsync(
        this WebRequestComponent webRequestComponent, string webRequestUri, byte[] postData, object? userdata = null)
    {
        TipsSubscribeEvent();
        return _webRequests.Add(userdata, wrap => webRequestComponent.AddWebRequest(webRequestUri, postData, wrap));
    }

    /// <summary>Never fails its task: see <see cref="DownLoadResult.IsError"/>.</summary>
    public static Task<DownLoadResult> AddDownloadAsync(
        this DownloadComponent downloadComponent, string downloadPath, string downloadUri, object? userdata = null)
    {
        TipsSubscribeEvent();
        return _downloads.Add(userdata, wrap => downloadComponent.AddDownload(downloadPath, downloadUri, wrap));
    }

    /// <summary>Completes with the reply that carries the request's unique id, read as <typeparamref name="T"/>.</summary>
    public static Task<IMessage> SendAsync<T>(this NetworkComponent networkComponent, int cmdId, IMessage msg) where T : IMessage
    {
        TipsSubscribeEvent();
        var packet = CSNetPacket.Create(cmdId, msg);
        networkComponent.Send(packet);

        var source = new TaskCompletionSource<IMessage>();
        // The reply is matched by this id alone, so requests may be answered in any order.
        s_NetMessageTcs.Add(packet.UniId, (source, typeof(T)));
        return source.Task;
    }

    private static void OnOpenUIFormSuccess(UIFormOpened opened) =>
        s_UIFormTcs.Complete(opened.Form.Config.PackageName, opened.Form);

    private static void OnOpenUIFormFailure(UIFormOpenFailed failed) =>
        s_UIFormTcs.Fail(failed.FormAssetName, failed.ErrorMessage);

    private static void OnShowEntitySuccess(EntityShown shown) => s_EntityTcs.Complete(shown.Entity.Id, shown.Entity);

    private static void OnShowEntityLogicSuccess(EntityShown shown) =>
        s_EntityLogicTcs.Complete(shown.Entity.Id, shown.Entity.Logic);

    /// <summary>
    /// Turns the event's message into a FrameworkException on the waiting task; the entry is gone
    /// by then, so the same id can be asked for again.
    /// </summary>
    private static void OnShowEntityFailure(EntityShowFailed failed) => s_EntityTcs.Fail(failed.EntityId, failed.ErrorMessage);

    private static void OnShowEntityLogicFailure(EntityShowFailed failed) =>
        s_EntityLogicTcs.Fail(failed.EntityId, failed.ErrorMessage);

    private static void OnLoadSceneSuccess(SceneLoaded loaded) => s_SceneTcs.Complete(loaded.SceneAssetName, true);

    private static void OnLoadSceneFailure(SceneLoadFailed failed) => s_SceneTcs.Fail(failed.SceneAssetName, failed.ErrorMessage);

    /// <summary>
    /// The event's user data is the wrap, and own is what the caller passed in: for a request made
    /// with "a", the result carries "a".
    /// </summary>
    private static void OnWebRequestSuccess(WebRequestSucceeded answer) =>
        _webRequests.Complete(answer.SerialId, answer.UserData, own => WebResult.Create(answer.Bytes, false, "", own));

    /// <summary>
    /// Completes rather than fails the task: the awaiter gets a result with IsError true, null
    /// Bytes and the message.
    /// </summary>
    private static void OnWebRequestFailure(WebRequestFailed failed) =>
        _webRequests.Complete(failed.SerialId, failed.UserData, own => WebResult.Create(null, true, failed.ErrorMessage, own));

    private static void OnDownloadSuccess(DownloadSucceeded done) =>
        _downloads.Complete(done.SerialId, done.UserData, own => DownLoadResult.Create(false, "", own));

    private static void OnDownloadFailure(DownloadFailed failed) =>
        _downloads.Complete(failed.SerialId, failed.UserData, own => DownLoadResult.Create(true, failed.ErrorMessage, own));

    private static void OnNetworkSuccess(NetworkSuccessEventArgs reply)
    {
        // Replies to unawaited messages stop here. The entry is removed before the task ends,
        // since the awaiter may resume inside SetResult and send again.
        if (reply.Packet is not { } packet || !s_NetMessageTcs.Remove(reply.UniId, out var pending))
            return;

        try
        {
            // The packet is decoded only here, as the type that SendAsync stored for this id.
            pending.Source.SetResult(packet.Deserialize(pending.ReplyType));
        }
        catch (InvalidProtocolBufferException exception)
        {
            // No second reply will come, so the awaiter would wait for ever.
            pending.Source.SetException(exception);
        }
    }
}
