/*
 * Covers the task-returning wrappers for scenes, entities, forms, web requests, downloads and
 * network messages. The wrappers finish their tasks from framework events, so the constructor
 * subscribes them before each test, and Game.Await drives the game until a task ends. The main
 * concern is order: what is cleaned up before or after an awaiter resumes, and which of several
 * waiting tasks an event completes. A second copy of the assembly shows the behaviour without a
 * subscription.
 */
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using Qel.Engine;
using Qel.Framework;
using Qel.Testing;

namespace GameMain.Tests;

public class AwaitableExtensionsTests : FrameworkFixture
{
    public AwaitableExtensionsTests() => AwaitableExtensions.SubscribeEvent();

    [Fact]
    public void Before_the_subscription_an_operation_raises_and_starts_nothing_and_several_loads_give_a_failed_task()
    {
        // A second copy of the assembly has never been subscribed. Touching the missing component would raise another error.
        const string Unsubscribed = "Use await/async extensions must to subscribe event!";
        // The constructor has subscribed only the shared copy, and static state is separate for
        // each loaded assembly, so this type still counts as unsubscribed.
        var fresh = FreshAssembly.Of(typeof(AwaitableExtensions));

        // The component argument is null, so the subscription check has to come before any use of
        // it; otherwise a different error would surface here.
        var raised = Assert.ThrowsAny<Exception>(
            () => FreshAssembly.Call(fresh, nameof(AwaitableExtensions.AddDownloadAsync), null, "path", "uri", null));
        // Here the error must arrive inside the returned task. If the method threw directly,
        // Invoke itself would raise and the cast would never be reached.
        var loads = (Task)fresh.GetMethod(nameof(AwaitableExtensions.LoadAssetsAsync))!.MakeGenericMethod(typeof(Asset))
            .Invoke(null, [null, null])!;

        Assert.Equal(Unsubscribed, raised.Message);
        // The exception is read without waiting, so the task must already have failed when the
        // method returned.
        Assert.Equal(Unsubscribed, Assert.Single(loads.Exception!.InnerExceptions).Message);
    }

    [Fact]
    public void Code_that_resumes_may_ask_for_the_same_scene_entity_or_form_again_at_once()
    {
        var (scenes, entities, ui) = (Root.Add<SceneComponent>(), Root.Add<EntityComponent>(), Root.Add<UIComponent>());
        Game.Await(RetryAsync());

        // Each request follows an await directly, so it runs in code resumed by the previous task.
        // An entry still registered for the same scene, entity or form at that moment would make
        // the repeated request clash.
        async Task RetryAsync()
        {
            var pending = scenes.LoadSceneAsync("town.scene");
            // A second request for a scene still loading is refused by the call itself, not
            // through a task, and leaves the first request pending.
            Assert.Throws<ArgumentException>(() => { _ = scenes.LoadSceneAsync("town.scene"); });
            Assert.Equal("No asset 'town.scene'.", (await Assert.ThrowsAsync<FrameworkException>(() => pending)).Message);
            Assets.Add("town.scene", """{ "objects": [{ "name": "Well" }] }""");
            Assert.True(await scenes.LoadSceneAsync("town.scene"));
            Assert.True(await scenes.LoadSceneAsync("town.scene", SceneLoadMode.Additive));
            // The first load put one Well in the scene and the additive load kept it while adding
            // another, which makes 2.
            Assert.Equal(2, Scene.Roots.Count(root => root.Name == "Well"));

            await Assert.ThrowsAsync<FrameworkException>(() => entities.ShowEntityAsync<Hero>(1, "hero.template", "Heroes"));
            Assets.Add("hero.template", "{}");
            await entities.ShowEntityAsync<Hero>(1, "hero.template", "Heroes");
            entities.HideEntity(1);
            // Hiding entity 1 frees its id at once, so it can be shown again without a step in
            // between.
            await entities.ShowEntityAsync<Hero>(1, "hero.template", "Heroes");

            await Assert.ThrowsAsync<FrameworkException>(() => ui.OpenUIFormAsync<Shop>());
            Assets.Add("Shop", """{ "id": "s", "name": "Shop", "items": [{ "kind": "panel", "name": "Main" }] }""");
            Assert.Same(await ui.OpenUIFormAsync<Shop>(), await ui.OpenUIFormAsync<Shop>());
        }
    }

    [Fact]
    public void One_show_completes_the_wait_for_the_entity_and_that_for_its_logic()
    {
        var entities = Root.Add<EntityComponent>();
        Assets.Add("hero.template", "{}");

        var entity = entities.ShowEntityAsync(1, typeof(Hero), "hero.template", "Heroes", 0, null);
        // Both requests for entity 1 are made before the game moves on, so a single show has to
        // complete two tasks of different result types: the entity and its Hero logic.
        var logic = entities.ShowEntityAsync<Hero>(1, "hero.template", "Heroes");

        Assert.Same(Game.Await(entity).Logic, Assert.IsType<Hero>(Game.Await(logic)));
    }

    [Fact]
    public void Web_results_stay_filled_until_the_last_pending_request_has_resumed_its_awaiter()
    {
        Game.Folder.Write("Site/a", [1, 2]);
        using var server = new FaultyServer(Game.Folder.PathOf("Site"));
        server.Misbehave("b", Fault.Silent);
        var requests = Root.Add<WebRequestComponent>();
        // This request stays unanswered on the silent server, so it is still pending while the
        // other one finishes. It has to start first to keep the results filled.
        var last = ReadAsync(requests.AddWebRequestAsync($"{server.Address}/b", userdata: "own"));

        var first = Game.Await(requests.AddWebRequestAsync($"{server.Address}/a"));
        Game.RunUntil(() => server.StalledCount == 1);
        Assert.Equal([1, 2], first.Bytes);

        server.ReleaseStalled();
        // Site holds no file b, so once released the request ends with HTTP 404. The task
        // completes with IsError set instead of throwing.
        Assert.Equal((true, null, "HTTP 404 -", "own"), Game.Await(last));
        // The same result object held [1, 2] while a request was pending; it is emptied once the
        // last one is done.
        Assert.Null(first.Bytes);

        // Copies the fields as soon as the await resumes, because the result object may be cleared
        // by the time the caller gets to look at it.
        static async Task<(bool, byte[]?, string, object?)> ReadAsync(Task<WebResult> request)
        {
            var result = await request;
            return (result.IsError, result.Bytes, result.ErrorMessage, result.UserData);
        }
    }

    [Theory]
    [InlineData("a", false)]
    [InlineData("missing", true)]
    public void A_download_completes_its_task_whatever_the_outcome(string name, bool isError)
    {
        Game.Folder.Write("Site/a", [1, 2]);
        using var server = new FaultyServer(Game.Folder.PathOf("Site"));
        var path = Game.Folder.PathOf("saved");

        // A failed download also completes its task normally. The outcome has to be read from
        // IsError and the message, and only a success leaves the file on disk.
        Assert.Equal((isError, isError, "own"), Game.Await(DownloadAsync()));
        Assert.Equal(!isError, File.Exists(path));

        async Task<(bool, bool, object?)> DownloadAsync()
        {
            var result = await Root.Add<DownloadComponent>().AddDownloadAsync(path, $"{server.Address}/{name}", "own");
            return (result.IsError, result.ErrorMessage != "", result.UserData);
        }
    }

    [Fact]
    public void Replies_find_their_requests_by_id_and_a_malformed_one_fails_its_task()
    {
        var channel = new Channel();
        var network = Root.Add(new NetworkComponent { Channel = channel });
        var exchanges = Enumerable.Range(0, 3).Select(_ => network.SendAsync<Int32Value>(7, new Empty())).ToArray();
        // ToArray takes the ids now, because a packet's UniId is set to -1 once its reply has been
        // handled, as checked at the end.
        var ids = channel.Select(packet => packet.UniId).ToArray();

        // This id belongs to none of the three requests, so the reply must pass without completing
        // or breaking any of them. The others then arrive in reverse order, so only the id can
        // pair them up.
        Reply(-5, [0x08, 9]);
        Reply(ids[2], [0x08, 2]);
        // In protobuf, 0x08 announces field 1 as a varint, but no value follows, so parsing fails.
        // Only exchange 1 may suffer: the reply to ids[0] comes afterwards and must still be
        // delivered.
        Reply(ids[1], [0x08]);
        Reply(ids[0], [0x08, 1]);

        Assert.Equal<IMessage>([new Int32Value { Value = 1 }, new Int32Value { Value = 2 }],
            [Game.Await(exchanges[0]), Game.Await(exchanges[2])]);
        Assert.Throws<InvalidProtocolBufferException>(() => Game.Await(exchanges[1]));
        // The reset to -1 also covers the request whose reply could not be parsed.
        Assert.All(channel, packet => Assert.Equal(-1, packet.UniId));

        // Raises the success event directly, so a reply needs no connection and its id and body
        // can be chosen freely.
        void Reply(int uniId, byte[] body) =>
            Events.Raise(new NetworkSuccessEventArgs { UniId = uniId, Packet = new SCNetPacket { ProtoBody = body } });
    }

    private sealed class Hero : EntityLogic;

    private sealed class Shop : UIForm
    {
        public override UIFormConfig Config => new("Shop", "Main");
    }

    /// <summary>
    /// Records packets instead of sending them. It keeps the same objects the sender holds, so
    /// later changes to UniId can be seen here.
    /// </summary>
    private sealed class Channel : List<CSNetPacket>, INetworkChannel
    {
        public void Send(NetworkPacket packet) => Add((CSNetPacket)packet);
    }
}
