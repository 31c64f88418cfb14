namespace Haulmark.Vehicles.Tests.Powertrain;

public class DrivetrainAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Driving_steps_allocate_nothing(bool torqueTable)
    {
        using var rig = new DrivetrainRig(road: true).Started();
        Drivetrain d = rig.Drivetrain;
        d.automatic = true;
        d.debug = true;
        if (torqueTable)
        {
            d.loadExternalTorqueData = true;
            d.torqueRPMValues = new float[,] { { 800f, 235f }, { 3500f, 338f }, { 6000f, 235f }, { 6300f, 0f } };
            d.torqueRPMValuesLen = 4;
        }

        rig.Pedals.throttle = 1f;
        rig.Step(100);
        Span<char> line = stackalloc char[200];

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            rig.Pedals.throttle = i % 300 < 200 ? 1f : 0f;
            rig.Step();
            for (int k = 0; k < Drivetrain.DEBUG_LINE_COUNT; k++) d.FormatDebugLine(k, line);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(d.gear > d.first); // it did drive through the gears
    }
}
