using Haulmark.Engine;

namespace Haulmark.Tests.Support;

/// <summary>
/// Points the persisted settings at a fresh file in a temporary folder for the life of a test, then back at the
/// file they used before (the folder is deleted). Tests using it belong to the non-parallel roster collection.
/// </summary>
internal sealed class TempSettings : IDisposable
{
    private readonly string _previous = Settings.Path;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "haulmark-settings-" + Guid.NewGuid().ToString("N"));

    public TempSettings() => Settings.Open(Path.Combine(_folder, "settings.json"));

    public void Dispose()
    {
        Settings.Open(_previous);
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
