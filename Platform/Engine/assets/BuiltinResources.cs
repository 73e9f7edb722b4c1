namespace Qel.Engine;

/// <summary>The assets that are installed with the application, by their path without its extension.</summary>
public static class BuiltinResources
{
    /// <summary>
    /// The asset, or null when there is none of that type. Everybody gets the same object until somebody destroys it,
    /// which is how a resource is unloaded.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is damaged.</exception>
    public static T? Load<T>(string path) where T : Asset
    {
        var loaded = FrameLoop.Current.BuiltinAssets;
        if (!loaded.TryGetValue((path, typeof(T)), out var asset) || asset?.IsDestroyed == true)
            loaded[(path, typeof(T))] = asset = Read<T>(Application.Settings.ResourceFolder, path);

        return (T?)asset;
    }

    private static T? Read<T>(string root, string path) where T : Asset
    {
        var folder = Path.Combine(root, Path.GetDirectoryName(path) ?? "");
        if (Path.IsPathRooted(path) || path.Split('/', '\\').Contains("..") || !Directory.Exists(folder))
            return null;

        // Sorted from the back, "a.sprite" comes before the "a.png" that it describes.
        return Directory.EnumerateFiles(folder)
            .Where(file => Path.GetFileNameWithoutExtension(file) == Path.GetFileName(path))
            .OrderDescending(StringComparer.Ordinal)
            .Select(file => AssetReader.Read(path + Path.GetExtension(file), typeof(T), ReadFile))
            .OfType<T>()
            .FirstOrDefault();

        byte[] ReadFile(string part) => File.ReadAllBytes(Path.Combine(root, part));
    }
}
