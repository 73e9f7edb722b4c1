/*
 * Checks the static version state that a server reply fills in, with a StaticFields guard over
 * those fields that is disposed after each test so that other tests are not affected.
 */
using Qel.Testing;

namespace QelLibs.Tests;

public sealed class VersionRuntimeInfoTests : IDisposable
{
    private readonly StaticFields _outerState = new(typeof(VersionRuntimeInfo));

    private static (bool Ready, bool Audit, bool PlayWhileDownload, string Hash) State => (
        VersionRuntimeInfo.IsReady,
        VersionRuntimeInfo.IsAudit,
        VersionRuntimeInfo.PlayWhileDownload,
        VersionRuntimeInfo.VersionHash);

    public void Dispose() => _outerState.Dispose();

    [Fact]
    public void Play_while_download_is_on_until_a_reply_is_applied_and_the_last_reply_wins()
    {
        Assert.Equal((false, false, true, ""), State);

        VersionRuntimeInfo.Apply(audit: false, playWhileDownload: true, "0123456789abcdef");
        Assert.Equal((true, false, true, "0123456789abcdef"), State);

        // A reply replaces the whole state: a null hash does not keep the earlier one but reads as
        // an empty string.
        VersionRuntimeInfo.Apply(audit: true, playWhileDownload: false, null);
        Assert.Equal((true, true, false, ""), State);
    }
}
