/*
 * Checks that SystemFont.Find walks its candidates in order, passes over a missing path and a
 * directory, and logs only when nothing is left.
 */
namespace Haulmark.Engine.Raylib.Tests;

public sealed class SystemFontTests
{
    [Fact]
    public void The_first_font_file_that_exists_is_taken_and_none_is_one_info_line_for_the_built_in_font()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"haulmark-fonts-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        var present = Path.Combine(dir, "Present.ttf");
        // Find only has to return this path, so four bytes are enough and no real font is needed.
        File.WriteAllBytes(present, [0, 1, 0, 0]);
        try
        {
            using var log = MemoryLogSink.Attach();
            Assert.Equal(present, SystemFont.Find([Path.Combine(dir, "Missing.ttf"), dir, present], askFontConfig: false));
            Assert.Equal(0, log.Count);

            Assert.Null(SystemFont.Find([Path.Combine(dir, "Missing.ttf"), dir], askFontConfig: false));
            Assert.Equal([(LogLevel.Info, SystemFont.FallbackMessage)], log.Entries);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
