/*
 * Checks that AtomicFile replaces a file completely or not at all, keeping the previous version as
 * a .bak. Each test case works in its own temporary directory, which Dispose removes.
 */
using Recoil.Engine.IO;

namespace Recoil.Engine.Tests.IO;

public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; the directory does not exist until the first write creates it.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "recoil-atomic-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_first_write_moves_into_place_and_later_writes_keep_the_previous_version_as_a_backup()
    {
        var path = Path.Combine(dir, "save.bin");

        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".bak"));

        AtomicFile.Write(path, s => s.Write([4, 5]));
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(path));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path + ".bak"));
        // The full listing also shows that no temporary file is left after a successful write.
        Assert.Equal(["save.bin", "save.bin.bak"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_writer_that_fails_half_way_leaves_the_old_file_and_no_temporary_behind(bool fileExisted)
    {
        var path = Path.Combine(dir, "save.bin");
        if (fileExisted) AtomicFile.WriteAllBytes(path, [9, 9, 9, 9]);

        var ex = Assert.Throws<IOException>(() => AtomicFile.Write(path, s =>
        {
            // Some bytes are written before the failure, so a writer working directly on the
            // target would already have damaged it.
            s.Write([7, 7]);
            throw new IOException("disk gone");
        }));

        // The writer's own exception must reach the caller unchanged, after the clean-up.
        Assert.Equal("disk gone", ex.Message);
        if (fileExisted) Assert.Equal(new byte[] { 9, 9, 9, 9 }, File.ReadAllBytes(path));
        else Assert.False(File.Exists(path));
        Assert.DoesNotContain(Directory.GetFiles(dir), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }
}
