/*
 * Checks two things the drivetrain's start does with process-wide state: it takes the automatic or
 * manual choice from the persisted settings, and with a wheel missing it stops the game clock in
 * the development environment. Both settings tests delete the key in a finally block, and the base
 * class restores the development flag and data directory, so nothing leaks into later tests.
 */
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Powertrain;

[Collection(GlobalStateCollection.NAME)]
public class GearboxChoiceTests : DataDirectoryTest
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void The_persisted_gearbox_choice_is_read_at_start(int? stored, bool automatic)
    {
        try
        {
            if (stored is int value) Settings.SetInt(Drivetrain.KEY_TRANSMISSION, value);
            else Settings.DeleteKey(Drivetrain.KEY_TRANSMISSION);
            // Begins with the opposite value, so the test passes only if the start really writes
            // the flag. No key or 0 means automatic.
            using var rig = new DrivetrainRig(d => d.automatic = !automatic);

            rig.Step();

            Assert.Equal(automatic, rig.Drivetrain.automatic);
        }
        finally
        {
            Settings.DeleteKey(Drivetrain.KEY_TRANSMISSION);
        }
    }

    [Fact]
    public void The_choice_is_read_only_at_the_first_start()
    {
        try
        {
            Settings.SetInt(Drivetrain.KEY_TRANSMISSION, 1);
            using var rig = new DrivetrainRig().Started();
            Assert.False(rig.Drivetrain.automatic);

            Settings.SetInt(Drivetrain.KEY_TRANSMISSION, 0);
            // Disabling and enabling again must not repeat the start, or the 0 stored above would
            // switch the box to automatic.
            rig.Drivetrain.Enabled = false;
            rig.Step();
            rig.Drivetrain.Enabled = true;
            rig.Step(5);

            Assert.False(rig.Drivetrain.automatic);
        }
        finally
        {
            Settings.DeleteKey(Drivetrain.KEY_TRANSMISSION);
        }
    }

    [Fact]
    public void An_incomplete_wheel_set_pauses_the_game_in_the_development_environment()
    {
        App.Configure(true, DataDirectory);
        using var log = MemoryLogSink.Attach();
        using var rig = new DrivetrainRig();
        rig.Wheels.rearLeftWheel = null;

        rig.Step();

        Assert.False(rig.Drivetrain.ok);
        Assert.Equal(0f, rig.Host.World.Time.TimeScale);
    }
}
