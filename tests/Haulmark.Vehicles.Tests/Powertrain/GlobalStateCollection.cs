using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Powertrain;

/// <summary>
/// Tests that change process-wide state (the persisted settings, the data directory, the development flag) run in
/// this collection, alone and one after another.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class GlobalStateCollection
{
    public const string NAME = "Drivetrain global state";
}

/// <summary>Points the data directory at a fresh temporary folder for one test and puts the old state back afterwards.</summary>
public abstract class DataDirectoryTest : IDisposable
{
    private readonly bool wasDevelopment = App.IsDevelopment;
    private readonly string oldDataDirectory = App.DataDirectory;

    protected DataDirectoryTest()
    {
        Root = Path.Combine(Path.GetTempPath(), "haulmark-drivetrain-" + Guid.NewGuid().ToString("N"));
        DataDirectory = Path.Combine(Root, "data");
        Directory.CreateDirectory(DataDirectory);
        App.Configure(false, DataDirectory);
    }

    /// <summary>Folder above the data directory (where a path escaping it would lead).</summary>
    protected string Root { get; }

    protected string DataDirectory { get; }

    protected string WriteCurve(string fileName, string text, string? folder = null)
    {
        string path = Path.Combine(folder ?? DataDirectory, fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Runs frames until the drivetrain's start sequence has ended; returns the frames it took.</summary>
    private protected static int RunStart(DrivetrainRig rig)
    {
        int frames = 0;
        while (!rig.Drivetrain.StartSequenceDone && frames < 100)
        {
            rig.Step();
            frames++;
        }

        Assert.True(rig.Drivetrain.StartSequenceDone);
        return frames;
    }

    public void Dispose()
    {
        App.Configure(wasDevelopment, oldDataDirectory);
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
