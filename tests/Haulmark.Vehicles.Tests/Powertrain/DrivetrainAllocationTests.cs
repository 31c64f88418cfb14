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

        // The least of a few rounds: per-step allocations show in every round, one-off runtime work (tiered
        // re-compilation, type loading) on the test thread in one only.
        long allocated = long.MaxValue;
        int step = 0;
        for (int round = 0; round < 4 && allocated > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            DriveRound(rig, ref step);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        Assert.True(d.gear > d.first); // it did drive through the gears
    }

    private static void DriveRound(DrivetrainRig rig, ref int step)
    {
        Span<char> line = stackalloc char[200];
        for (int i = 0; i < 1000; i++, step++)
        {
            rig.Pedals.throttle = step % 300 < 200 ? 1f : 0f;
            rig.Step();
            for (int k = 0; k < Drivetrain.DEBUG_LINE_COUNT; k++) rig.Drivetrain.FormatDebugLine(k, line);
        }
    }
}
