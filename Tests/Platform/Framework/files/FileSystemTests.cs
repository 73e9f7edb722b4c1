/*
 * Stores small files inside one container file and checks names, limits and reopening. The
 * semicolon in the path and the quotes in a file name must count as plain characters. Destroying
 * the component closes its stores and leaves them on disk, while Destroy with a store deletes that
 * one.
 */
namespace Qel.Framework.Tests;

public class FileSystemTests : FrameworkFixture
{
    private readonly FileSystemComponent _fileSystems;
    private readonly string _path;

    public FileSystemTests() => (_fileSystems, _path) = (Root.Add<FileSystemComponent>(), Game.Folder.PathOf("a;b/store.dat"));

    [Fact]
    public void Files_of_any_name_and_the_limits_survive_a_restart()
    {
        const string Hostile = "../x'); DROP TABLE files; --";
        var store = _fileSystems.Create(_path, 3, 24);
        Assert.True(store.WriteFile(Hostile, [1, 2]));
        Assert.True(store.WriteFile("empty", []));
        // Replaces the first content, so the store still counts two files.
        Assert.True(store.WriteFile(Hostile, [3]));
        // A path that is already open cannot be created again.
        Assert.Throws<FrameworkException>(() => _fileSystems.Create(_path, 3, 24));
        _fileSystems.Destroy();

        store = Root.Add<FileSystemComponent>().Open(_path);

        Assert.Equal([Hostile, "empty"], store.ListFiles());
        Assert.Equal([3], store.ReadFile(Hostile));
        // An empty file reads as an empty array, a missing one as null. Names differ by case.
        Assert.Equal([], store.ReadFile("empty")!);
        Assert.Null(store.ReadFile("EMPTY"));
        Assert.Equal((2, 3, 24), (store.FileCount, store.MaxFileCount, store.MaxBlockCount));
    }

    [Fact]
    public void A_file_is_read_into_a_buffer_as_far_as_it_fits()
    {
        var store = _fileSystems.Create(_path, 3, 24);
        store.WriteFile("a", [1, 2, 3]);
        byte[] small = [9, 9], large = [9, 9, 9, 9];

        Assert.Equal((3, null), (store.GetFileLength("a"), store.GetFileLength("b")));
        // The result is the number of bytes copied: 2 of 3 into the small buffer, all 3 into the
        // large one, whose last byte stays 9, and 0 for a missing file.
        Assert.Equal((2, 3, 0), (store.ReadFile("a", small), store.ReadFile("a", large), store.ReadFile("b", large)));
        Assert.Equal([[1, 2], [1, 2, 3, 9]], [small, large]);
    }

    [Fact]
    public void A_write_beyond_the_limit_changes_nothing_but_a_full_store_still_replaces_files()
    {
        var store = _fileSystems.Create(_path, 1, 8);
        store.WriteFile("a", [1]);

        // "a" alone could be replaced, but "b" would be a second file where 1 is allowed, so the
        // whole batch is refused.
        Assert.False(store.WriteFiles([("a", [2]), ("b", [2])]));
        Assert.False(store.HasFile("b"));
        Assert.Equal([1], store.ReadFile("a"));
        Assert.True(store.WriteFile("a", [3]));

        _fileSystems.Destroy(store);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_path)!));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not a file system at all")]
    public void What_is_no_file_system_cannot_be_opened_but_can_be_replaced(string? content)
    {
        if (content is not null)
            Game.Folder.Write(_path, content);

        Assert.Throws<FrameworkException>(() => _fileSystems.Open(_path));
        // Works right after the failed Open, which therefore leaves no claim on the path.
        Assert.True(_fileSystems.Create(_path, 1, 8).WriteFile("a", [1]));
    }
}
