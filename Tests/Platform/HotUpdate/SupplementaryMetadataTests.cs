namespace Qel.HotUpdate.Tests;

public class SupplementaryMetadataTests
{
    [Fact]
    public void Metadata_of_one_of_the_clients_assemblies_loads_once()
    {
        var image = File.ReadAllBytes(typeof(TestAssembly).Assembly.Location);

        Assert.Equal(0, (int)SupplementaryMetadata.Load(image));
        Assert.Equal(5, (int)SupplementaryMetadata.Load(image));
    }

    [Fact]
    public void A_downloaded_assembly_is_not_one_of_the_clients()
    {
        var image = TestAssembly.Build("Downloaded");
        new HotUpdateContext().LoadFromBytes(image);

        Assert.Equal(MetadataResult.NotInClient, SupplementaryMetadata.Load(image));
    }

    [Fact]
    public void A_cut_or_altered_image_gets_an_error_code_and_never_throws()
    {
        var image = TestAssembly.Build("Stranger");
        Assert.Equal(MetadataResult.BadImage, SupplementaryMetadata.Load([]));
        for (var at = 0; at < image.Length; at++)
        {
            ExpectErrorCode(image[..at]);
            foreach (var value in new byte[] { 0x00, 0x7F, 0x80, 0xFF })
                ExpectErrorCode([.. image[..at], value, .. image[(at + 1)..]]);
        }

        static void ExpectErrorCode(byte[] damaged) =>
            Assert.True(SupplementaryMetadata.Load(damaged) is MetadataResult.BadImage or MetadataResult.NotInClient);
    }
}
