using Qel.Engine;
using Qel.Framework;
using Qel.Packages;
using QelLibs;

namespace GameMain;

// The handle table: who uses which location, and which objects were given out for it.
public sealed partial class ResourceManager
{
    private readonly Dictionary<string, AssetHandleEntry> _locationHandlers = [];

    // Only engine objects are recorded and looked up: their hash codes are unique, while any other could match by chance.
    private readonly Dictionary<int, string> _hashToLocation = [];

    public void UnloadAsset(string location)
    {
        if (string.IsNullOrEmpty(location))
            return;

        if (_locationHandlers.TryGetValue(location, out var entry))
            Decrement(entry);
        else if (DebugConst.Log.EnableByLoader)
            Log.Warning($"UnloadAsset: {location} failed");
    }

    /// <summary>Gives back the reference of an asset or an instance. An engine object that is neither is destroyed.</summary>
    public void UnloadAsset(object? asset)
    {
        if (asset is EngineObject known && _hashToLocation.TryGetValue(known.GetHashCode(), out var location))
            UnloadAsset(location);
        else if (asset is EngineObject stranger)
            stranger.Destroy();
        else if (asset is not null)
            Log.Warning($"UnloadAsset: {asset} failed");
    }

    private static void Trace(string text)
    {
        if (DebugConst.Log.EnableByLoader)
            Log.Info(text);
    }

    private static bool IsUsable(PackageHandle? handle) =>
        handle is AssetHandle { Asset.IsDestroyed: false } or RawFileHandle { Bytes: not null };

    private AssetHandleEntry RetainLocation(string location)
    {
        if (!_locationHandlers.TryGetValue(location, out var entry))
            _locationHandlers[location] = entry = new AssetHandleEntry(location);

        entry.refCount++;
        return entry;
    }

    /// <summary>Stores a handle that has just been delivered, unless the entry is gone or has a good one already.</summary>
    private static PackageHandle? AttachOrReuseHandle(AssetHandleEntry entry, PackageHandle delivered)
    {
        // Callers are only told that the load failed; the reason would be lost.
        if (delivered.Status == OperationStatus.Failed)
            Log.Warning($"Loading '{entry.location}' failed: {EngineLog.Excerpt(delivered.Error)}");

        if (!IsUsable(delivered) || entry.refCount < 1 || IsUsable(entry.handle))
        {
            delivered.Release();
            return entry.refCount < 1 ? null : entry.handle;
        }

        entry.handle?.Release();
        return entry.handle = delivered;
    }

    private void BindHash(EngineObject? given, string location)
    {
        if (given is not null && _locationHandlers.TryGetValue(location, out var entry) && entry.hashes.Add(given.GetHashCode()))
            _hashToLocation[given.GetHashCode()] = location;
    }

    /// <summary>An entry that is gone stays gone: the new one of a later load is not this load's to touch.</summary>
    private void Decrement(AssetHandleEntry entry)
    {
        if (entry.refCount < 1)
            return;

        if (--entry.refCount > 0)
        {
            Trace($"UnloadAsset {entry.location} ref={entry.refCount}");
            return;
        }

        entry.handle?.Release();
        foreach (var hash in entry.hashes)
            _hashToLocation.Remove(hash);

        _locationHandlers.Remove(entry.location);
        Trace($"UnloadAsset {entry.location} released");
    }

    private sealed class AssetHandleEntry(string location)
    {
        public readonly string location = location;
        public readonly HashSet<int> hashes = [];
        public PackageHandle? handle;
        public int refCount;

        /// <summary>The package request in flight, which later loads join.</summary>
        public Task<PackageHandle?>? loading;
    }
}
