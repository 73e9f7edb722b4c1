using Qel.Engine;

namespace Qel.Framework;

/// <summary>Shows instances of object templates under ids of the caller's choice, each below the object of its group.</summary>
public sealed class EntityComponent : FrameworkComponent
{
    private readonly Dictionary<int, Entity> _shown = [];
    private readonly Dictionary<int, Request> _loading = [];
    private readonly List<Request> _unstarted = [];
    private readonly Dictionary<string, SceneObject> _groups = [];

    /// <summary>Null unless the entity is shown.</summary>
    public Entity? GetEntity(int entityId) => _shown.GetValueOrDefault(entityId);

    /// <summary>
    /// Ends in <see cref="EntityShown"/> or <see cref="EntityShowFailed"/>. The loads of one frame start together, the highest
    /// priority first. Asking again for an entity that is loading joins that show; asking for another under its id raises.
    /// </summary>
    public void ShowEntity(
        int entityId, Type logicType, string assetName, string groupName, int priority = 0, object? userData = null)
    {
        if (_loading.TryGetValue(entityId, out var earlier))
        {
            if (earlier.LogicType != logicType || earlier.AssetName != assetName)
                throw new FrameworkException($"Entity {entityId} is being loaded from '{earlier.AssetName}'.");
        }
        else if (_shown.ContainsKey(entityId))
        {
            Announce(new EntityShowFailed(entityId, $"Entity {entityId} is shown already.", userData));
        }
        else
        {
            _unstarted.Add(_loading[entityId] = new Request(entityId, logicType, assetName, groupName, priority, userData));
        }
    }

    /// <summary>Destroys the entity's object and gives its template back. A show that is still loading fails.</summary>
    public void HideEntity(int entityId)
    {
        if (_loading.TryGetValue(entityId, out var request))
            Fail(request, $"Entity {entityId} was hidden while it was loading.");
        GetEntity(entityId)?.Hide();
    }

    protected override void OnUpdate()
    {
        if (_unstarted.Count == 0)
            return;

        var requests = _unstarted.OrderByDescending(request => request.Priority).ToList();
        _unstarted.Clear();
        foreach (var request in requests.Where(IsWanted))
            LoadAsync(request).Forget();
    }

    protected override void OnShutdown()
    {
        _loading.Clear();
        foreach (var entity in _shown.Values.ToList())
            entity.Hide();
    }

    private async Task LoadAsync(Request request)
    {
        try
        {
            if (Activator.CreateInstance(request.LogicType) is not EntityLogic logic)
                throw new FrameworkException($"'{request.LogicType.FullName}' is no entity logic.");

            var template = await AssetLease<ObjectTemplate>.LoadAsync(Assets, request.AssetName);
            if (IsWanted(request))
                Show(request, logic, template);
            else
                template.Dispose();
        }
        catch (Exception exception)
        {
            if (IsWanted(request))
                Fail(request, exception.Message);
        }
    }

    private void Show(Request request, EntityLogic logic, AssetLease<ObjectTemplate> template)
    {
        if (_groups.GetValueOrDefault(request.GroupName) is not { IsDestroyed: false } group)
            _groups[request.GroupName] = group = new SceneObject(request.GroupName, Object);

        var node = template.Asset.Instantiate(group);
        var entity = _shown[request.Id] = node.Add(new Entity(request.Id, logic, () =>
        {
            _shown.Remove(request.Id);
            template.Dispose();
        }));
        _loading.Remove(request.Id);
        try
        {
            node.Add(logic).OnShow(request.UserData);
            Announce(new EntityShown(entity, request.UserData));
        }
        catch (Exception exception)
        {
            entity.Hide();
            Fail(request, exception.Message);
        }
    }

    private bool IsWanted(Request request) => ReferenceEquals(_loading.GetValueOrDefault(request.Id), request);

    private void Fail(Request request, string errorMessage)
    {
        _loading.Remove(request.Id);
        Announce(new EntityShowFailed(request.Id, errorMessage, request.UserData));
    }

    private sealed record Request(int Id, Type LogicType, string AssetName, string GroupName, int Priority, object? UserData);
}

/// <summary>An entity's object exists and its logic has been shown.</summary>
public sealed record EntityShown(Entity Entity, object? UserData) : IEvent;

/// <summary>An entity could not be shown; nothing of it is left.</summary>
public sealed record EntityShowFailed(int EntityId, string ErrorMessage, object? UserData) : IEvent;
