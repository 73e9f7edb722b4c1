/*
 * Forwards loads, instantiations and releases to m_ResourceManager, which counts the references.
 * The callback load and both releases check their argument first and log an error when it is
 * missing; the other methods pass theirs on, so an empty location there ends in the manager's
 * exception. A load that succeeds holds a reference until the caller gives it back through
 * UnloadAsset.
 */
using System.Numerics;
using Qel.Engine;
using Qel.Framework;

namespace GameMain;

// Loads and releases, which the resource manager carries out.
public sealed partial class ResourceComponent
{
    /// <summary>An empty name is logged and starts nothing, so no callback follows.</summary>
    public void LoadAssetAsync(string assetName, Type assetType, LoadAssetCallbacks? callbacks, object? userData = null)
    {
        if (string.IsNullOrEmpty(assetName))
            Log.Error("Asset name is invalid.");
        else
            m_ResourceManager.LoadAssetAsync(assetName, assetType, callbacks, userData);
    }

    public Task<T> LoadAssetAsync<T>(string location) where T : EngineObject => m_ResourceManager.LoadAssetAsync<T>(location);

    public Task<byte[]> LoadRawFileAsync(string location) => m_ResourceManager.LoadRawFileAsync(location);

    /// <summary>
    /// An unknown location throws at once: the synchronous road does not try a manifest update,
    /// even with RecheckAssetInfo on.
    /// </summary>
    public byte[] LoadRawFileSync(string location) => m_ResourceManager.LoadRawFileSync(location);

    public SceneObject InstantiateSync(
        string location, Vector3? position = null, Quaternion? rotation = null, SceneObject? parent = null,
        bool inWorldSpace = false) =>
        m_ResourceManager.InstantiateSync(location, position, rotation, parent, inWorldSpace);

    public Task<SceneObject> InstantiateAsync(
        string location, Vector3? position = null, Quaternion? rotation = null, SceneObject? parent = null,
        bool inWorldSpace = false) =>
        m_ResourceManager.InstantiateAsync(location, position, rotation, parent, inWorldSpace);

    /// <inheritdoc cref="ResourceManager.InstantiateTaskAsync"/>
    public Task<SceneObject> InstantiateTaskAsync(
        string location, Vector3? position = null, Quaternion? rotation = null, SceneObject? parent = null,
        bool inWorldSpace = false) =>
        m_ResourceManager.InstantiateTaskAsync(location, position, rotation, parent, inWorldSpace);

    /// <summary>
    /// Takes an asset or an instance. The bytes of a raw file go back by location instead.
    /// </summary>
    public void UnloadAsset(object? asset)
    {
        if (asset is null)
            Log.Error("Asset is invalid.");
        else
            m_ResourceManager.UnloadAsset(asset);
    }

    /// <summary>
    /// The static type picks the overload: a location held in an object variable would go to the
    /// one above and be taken for an asset.
    /// </summary>
    public void UnloadAsset(string? location)
    {
        if (string.IsNullOrEmpty(location))
            Log.Error("Asset path is invalid.");
        else
            m_ResourceManager.UnloadAsset(location);
    }
}
