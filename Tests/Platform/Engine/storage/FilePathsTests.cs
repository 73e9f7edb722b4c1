/*
 * Compares how RealPath, FullPath and IdentityOf treat symbolic links, dots and missing names. The
 * path cases run on the tree from LinkedFolder, where a plain textual clean-up of ".." gives
 * another answer than following the links first. RealPath replaces the links it meets, while
 * FullPath keeps them unless a ".." has to step out of one.
 */
using Qel.Testing;

namespace Qel.Engine.Tests;

public sealed class FilePathsTests
{
    /// <summary>
    /// The last names, such as x and content.key, do not exist in the folder, so a path must
    /// resolve without its target being there.
    /// </summary>
    [Theory]
    [InlineData("keys/content.key", "content/Assets/content.key")] // keys -> d/.., d -> content/Assets/inner
    [InlineData("d/../content.key", "content/Assets/content.key")]
    [InlineData("d/missing/../x", "content/Assets/inner/x")]
    [InlineData("missing/../x", "x")]
    [InlineData("absolute/x", "content/x")]
    [InlineData("./plain/./x/", "plain/x")]
    public void A_link_is_followed_before_the_dots_after_it(string path, string expected)
    {
        using var folder = LinkedFolder();

        // Both sides are resolved because the temporary folder may itself lie behind a link.
        Assert.Equal(FilePaths.RealPath(folder.PathOf(expected)), FilePaths.RealPath(folder.PathOf(path)));
        Assert.StartsWith(FilePaths.RealPath(folder.Path), FilePaths.RealPath(folder.PathOf(path)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("d/../x", "content/Assets/x")]
    [InlineData("d/x", "d/x")]
    [InlineData("plain/../x", "x")]
    [InlineData("./plain/./x/", "plain/x")]
    public void A_full_path_keeps_its_links_but_takes_dots_as_the_system_does(string path, string expected)
    {
        using var folder = LinkedFolder();
        var real = FilePaths.RealPath(folder.Path);

        var full = FilePaths.FullPath(folder.PathOf(path));

        // "d/../x" has to follow d to find its parent, so its result starts at the resolved
        // folder. The other cases cross no link with their dots and keep the folder as it was
        // given.
        Assert.Equal(Path.Join(expected.StartsWith("content", StringComparison.Ordinal) ? real : folder.Path, expected), full);
    }

    [Fact]
    public void Links_in_a_loop_are_an_error()
    {
        using var folder = new TempFolder();
        File.CreateSymbolicLink(folder.PathOf("a"), "b");
        File.CreateSymbolicLink(folder.PathOf("b"), "a");

        Assert.Throws<IOException>(() => FilePaths.RealPath(folder.PathOf("a/x")));
    }

    [Fact]
    public void Every_link_to_a_file_is_the_same_file()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "The system tells a file's identity on Linux.");
        using var folder = new TempFolder();
        var file = folder.Write("secret", "x");
        // The same content as the first file, so that equal identities cannot come from comparing
        // bytes.
        var other = folder.Write("other", "x");
        File.CreateSymbolicLink(folder.PathOf("soft"), file);
        // The C function returns 0 on success; a failed link would make the next checks
        // meaningless.
        Assert.Equal(0, Link(file, folder.PathOf("hard")));

        Assert.Equal(FilePaths.IdentityOf(file), FilePaths.IdentityOf(folder.PathOf("hard")));
        Assert.Equal(FilePaths.IdentityOf(file), FilePaths.IdentityOf(folder.PathOf("soft")));
        Assert.NotEqual(FilePaths.IdentityOf(file), FilePaths.IdentityOf(other));
        Assert.Null(FilePaths.IdentityOf(folder.PathOf("missing")));
    }

    /// <summary>
    /// <c>content/Assets/inner</c> and <c>plain</c>; <c>d</c>, a link to the inner folder; <c>keys</c>, a link to <c>d/..</c>;
    /// and <c>absolute</c>, a link to the content by its full path.
    /// </summary>
    private static TempFolder LinkedFolder()
    {
        var folder = new TempFolder();
        Directory.CreateDirectory(folder.PathOf("content/Assets/inner"));
        Directory.CreateDirectory(folder.PathOf("plain"));
        File.CreateSymbolicLink(folder.PathOf("d"), "content/Assets/inner");
        File.CreateSymbolicLink(folder.PathOf("keys"), "d/..");
        // This target is a full path, while those of the other links are relative and count from
        // the folder that holds the link.
        File.CreateSymbolicLink(folder.PathOf("absolute"), folder.PathOf("content"));
        return folder;
    }

    /// <summary>
    /// Makes a hard link, a second name for the same file. It is called only after the Linux check,
    /// since it needs libc.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "link")]
    private static extern int Link(string existing, string created);
}
