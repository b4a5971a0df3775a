/*
 * Checks when GpuPresence reports that no GPU is there, using a temporary folder of empty files in
 * place of the system's device folder. Only the file names matter: card0 or renderD128 counts as a
 * device, by-path does not, and "1" for alwaysSoftware overrides a card that is present.
 */
using SpiralSquad.Desktop.Hosting;

namespace SpiralSquad.Desktop.Tests;

public sealed class GpuPresenceTests
{
    [Theory]
    [InlineData(null, new[] { "card0", "renderD128" }, false)]
    [InlineData(null, new[] { "renderD128" }, false)]
    [InlineData("0", new[] { "card0" }, false)]
    [InlineData("1", new[] { "card0" }, true)]
    [InlineData(null, new string[0], true)]
    [InlineData(null, new[] { "by-path" }, true)]
    public void Only_a_machine_plainly_without_a_gpu_goes_without_multisampling(string? alwaysSoftware, string[] devices, bool lacking)
    {
        var dri = Path.Combine(Path.GetTempPath(), $"dri-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dri);
        try
        {
            foreach (var device in devices) File.WriteAllText(Path.Combine(dri, device), "");
            Assert.Equal(lacking, GpuPresence.Lacking(alwaysSoftware, dri, out var why));
            // The reason is filled in exactly when the answer is true.
            Assert.Equal(lacking, why.Length > 0);
        }
        finally
        {
            Directory.Delete(dri, recursive: true);
        }
    }

    [Fact]
    public void No_dri_folder_at_all_means_no_gpu()
    {
        Assert.True(GpuPresence.Lacking(null, Path.Combine(Path.GetTempPath(), $"absent-{Guid.NewGuid():N}"), out var why));
        Assert.Contains("no GPU device", why);
    }
}
