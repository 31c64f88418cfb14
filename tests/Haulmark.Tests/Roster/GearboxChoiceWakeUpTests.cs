/*
 * Stores a transmission setting, lets the roster wake a truck, moves to another truck and to none,
 * then returns and checks that the automatic flag still matches what was stored. The setting is
 * written before the rig is built, so it is already in place when slot 0 is first woken.
 */
using Haulmark.Engine;
using Haulmark.Tests.Support;
using Haulmark.Vehicles;

namespace Haulmark.Tests.Roster;

/// <summary>The player's persisted gearbox choice holds through every wake-up by the roster.</summary>
[Collection(RosterCollection.NAME)]
public sealed class GearboxChoiceWakeUpTests : IDisposable
{
    private readonly TempSettings settings = new();

    [Theory]
    [InlineData(1, Setup.none, false)]
    [InlineData(1, Setup.orvane, false)] // a named preset that forces automatic on each set-up
    [InlineData(0, Setup.orvane, true)]
    [InlineData(0, Setup.none, true)]
    public void TheTruckWokenTwiceKeepsThePersistedChoice(int stored, Setup preset, bool automatic)
    {
        Settings.SetInt(Drivetrain.KEY_TRANSMISSION, stored);
        using var rig = new RosterRig(r => r.Dynamics(0).setup = preset);
        rig.Host.RunFrames(3);
        Assert.Equal(automatic, rig.Drivetrain(0).automatic);

        rig.Roster.ChangeVehicleByIndex(1);
        rig.Host.RunFrames(3);
        // The preset was given to truck 0 alone, so this checks the stored choice on a truck left
        // at its own setup.
        Assert.Equal(automatic, rig.Drivetrain(1).automatic);
        rig.Roster.ChangeVehicleByIndex(0);
        rig.Host.RunFrames(3);
        // Index -1 selects nothing, so slot 0 is now woken from an empty selection rather than by
        // a direct switch.
        rig.Roster.ChangeVehicleByIndex(-1);
        rig.Roster.ChangeVehicleByIndex(0);
        rig.Host.RunFrames(3);

        Assert.Equal(preset, rig.Dynamics(0).setup);
        Assert.Equal(automatic, rig.Drivetrain(0).automatic);
    }

    public void Dispose() => settings.Dispose();
}
