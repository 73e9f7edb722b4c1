/*
 * Checks that RegularFile.ReadSmall reads ordinary files within a size bound and refuses
 * everything else with an error naming the path and the kind of thing found there. SpecialFiles
 * lays out one example of each kind, except for the socket, which the test binds itself.
 */
using System.Net.Sockets;
using Qel.Testing;

namespace Qel.Engine.Tests;

public sealed class RegularFileTests
{
    /// <summary>
    /// Opening a pipe to read normally waits until someone opens it to write. Nobody does here, so
    /// a plain open would hang the test. "zero" is a link to a device and is judged by its target,
    /// while "dangling" is reported as a link because its target is missing.
    /// </summary>
    [Theory]
    [InlineData("pipe", "is a named pipe, not a regular file")]
    [InlineData("zero", "is a device, not a regular file")]
    [InlineData("folder", "is a folder, not a regular file")]
    [InlineData("socket", "is a socket, not a regular file")]
    [InlineData("dangling", "is a link to 'missing', which is not there")]
    [InlineData("missing", "There is no file")]
    public void Only_a_regular_file_is_opened_and_nothing_waits_for_a_writer(string name, string expected)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Named pipes and devices are made on Linux.");
        using var folder = SpecialFiles();

        // The socket's file is there while the socket is.
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(folder.PathOf("socket")));

        var refusal = Assert.ThrowsAny<IOException>(() => RegularFile.ReadSmall(folder.PathOf(name), 1 << 10));

        Assert.Contains(expected, refusal.Message, StringComparison.Ordinal);
        Assert.Contains(folder.PathOf(name), refusal.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_small_file_is_read_to_its_end_and_never_past_its_bound()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Named pipes and devices are made on Linux.");
        using var folder = SpecialFiles();

        // The bound is inclusive: "plain" is 5 bytes long, so 5 is enough and 4 is refused.
        Assert.Equal("plain"u8.ToArray(), RegularFile.ReadSmall(folder.PathOf("plain"), 5));
        Assert.Equal("plain"u8.ToArray(), RegularFile.ReadSmall(folder.PathOf("link"), 5));
        Assert.Throws<InvalidDataException>(() => RegularFile.ReadSmall(folder.PathOf("plain"), 4));
        // The same link was read just above; only followsLinks turns it into an error.
        var link = Assert.Throws<IOException>(() => RegularFile.ReadSmall(folder.PathOf("link"), 5, followsLinks: false));
        Assert.Contains("is a link", link.Message, StringComparison.Ordinal);
    }

    private static TempFolder SpecialFiles()
    {
        var folder = new TempFolder();
        folder.Write("plain", "plain");
        File.CreateSymbolicLink(folder.PathOf("link"), "plain");
        File.CreateSymbolicLink(folder.PathOf("zero"), "/dev/zero");
        File.CreateSymbolicLink(folder.PathOf("dangling"), "missing");
        Directory.CreateDirectory(folder.PathOf("folder"));
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", folder.PathOf("pipe"));
        // The pipe exists only once mkfifo has finished, so the folder is not handed out earlier.
        mkfifo.WaitForExit();
        return folder;
    }
}
