using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Damage;

public class BrakeLightsTests
{
    // With the start glow 0.5 and 0.02 s steps the glow moves 0.2 per step: from 0 up to 1.6 (the first value
    // at or past 1.5) while braking, then down to 0.4 (the first value at or below 0.5) after the release.
    public static TheoryData<bool[], float[]> GlowCases => new()
    {
        { [false, false], [0.5f, 0.5f] }, // not braking: the glow below the start is left alone
        { [true, true, true, true, true, true, true, true, true, true], [0.2f, 0.4f, 0.6f, 0.8f, 1f, 1.2f, 1.4f, 1.6f, 1.6f, 1.6f] },
        { [true, true, true, true, true, true, true, true, false, false, false, false, false, false, false],
          [0.2f, 0.4f, 0.6f, 0.8f, 1f, 1.2f, 1.4f, 1.6f, 1.4f, 1.2f, 1f, 0.8f, 0.6f, 0.4f, 0.4f] },
        { [true, true, true, false, true], [0.2f, 0.4f, 0.6f, 0.4f, 0.6f] }, // a short release on the way up
    };

    [Theory]
    [MemberData(nameof(GlowCases))]
    public void The_glow_follows_the_brake_key_ten_units_per_second(bool[] braking, float[] material)
    {
        using var rig = new VehicleRig("Mobile", drivetrain: false);
        CarController controller = rig.Controller!;
        controller.Enabled = false; // the test holds the brake key itself
        var glow = new Material(BuiltinShaders.Diffuse);
        glow.SetFloat("_Intensity", 0.5f);
        BrakeLights lights = rig.Vehicle.AddComponent<BrakeLights>();
        lights.brakeLights = glow;
        rig.Run();
        Assert.Same(controller, lights.carcontroller);
        Assert.Equal(0.5f, lights.startValue);
        Assert.Equal(0.5f, glow.GetFloat("_Intensity"));

        for (int n = 0; n < braking.Length; n++)
        {
            controller.brakeKey = braking[n];
            rig.Run();
            Assert.True(MathF.Abs(material[n] - glow.GetFloat("_Intensity")) < 1e-4f,
                $"step {n}: {glow.GetFloat("_Intensity")}, expected {material[n]}");
        }
        // The material holds the value written last; never written while the glow stayed below the start.
        if (Array.IndexOf(braking, true) >= 0) Assert.Equal(lights.intensityValue, glow.GetFloat("_Intensity"));
        else Assert.Equal(0f, lights.intensityValue);
    }

    [Fact]
    public void The_brake_pedal_lights_them_up_within_a_tenth_of_a_second_and_the_release_dims_them()
    {
        using var rig = new VehicleRig("Mobile", drivetrain: false);
        var mobile = (MobileCarController)rig.Controller!;
        var glow = new Material(BuiltinShaders.Diffuse); // no glow set: it starts at 0
        BrakeLights lights = rig.Vehicle.AddComponent<BrakeLights>();
        lights.brakeLights = glow;
        rig.Run();
        Assert.Equal(0f, lights.startValue);

        mobile.brakeValue = 1f;
        rig.Run(7); // the pedal is read in the frame, the lights follow from the next step: 6 steps of 0.2
        Assert.True(mobile.brakeKey);
        Assert.InRange(glow.GetFloat("_Intensity"), 1f, 1.2f + 1e-4f);
        rig.Run(5);
        Assert.InRange(glow.GetFloat("_Intensity"), 1f, 1.2f + 1e-4f); // held at the top

        mobile.brakeValue = 0f;
        rig.Run(8);
        Assert.False(mobile.brakeKey);
        Assert.InRange(glow.GetFloat("_Intensity"), -0.2f - 1e-4f, 1e-4f);
    }

    [Fact]
    public void Without_a_material_the_lights_do_nothing()
    {
        using var rig = new VehicleRig("Mobile", drivetrain: false);
        BrakeLights lights = rig.Vehicle.AddComponent<BrakeLights>();
        rig.Run();
        rig.Controller!.Enabled = false;
        rig.Controller.brakeKey = true;
        rig.Run(5);
        Assert.Equal(0f, lights.intensityValue);
    }

    [Fact]
    public void Braking_and_releasing_allocate_nothing()
    {
        using var rig = new VehicleRig("Mobile", drivetrain: false);
        rig.Controller!.Enabled = false;
        BrakeLights lights = rig.Vehicle.AddComponent<BrakeLights>();
        lights.brakeLights = new Material(BuiltinShaders.Diffuse);
        rig.Run(5);
        Assert.Equal(0, Allocations.SteadyState(() =>
        {
            rig.Controller.brakeKey = true;
            rig.Run(20);
            rig.Controller.brakeKey = false;
            rig.Run(20);
        }));
    }
}
