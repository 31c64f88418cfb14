using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>
/// Raises the glow ("_Intensity") of the brake-light material by one unit above its start value while the driver
/// brakes and lowers it back afterwards, 10 units per second, once per physics step.
/// </summary>
[ExecutionOrder(VehicleExecutionOrder.BODY)]
public sealed class BrakeLights : Component
{
    /// <summary>Name of the material parameter that holds the glow.</summary>
    public const string INTENSITY_PROPERTY = "_Intensity";

    /// <summary>Glow change per second while rising or falling, units/s.</summary>
    public const float GLOW_RATE = 10f;

    /// <summary>The driver controller whose <c>brakeKey</c> is watched; the vehicle body re-points it when it switches input source.</summary>
    public CarController? carcontroller;

    /// <summary>The brake-light material; without one the component does nothing.</summary>
    public Material? brakeLights = null;

    /// <summary>The material's glow at start.</summary>
    public float startValue;

    /// <summary>The glow written last.</summary>
    public float intensityValue = 0f;

    /// <summary>Takes the controller on the same node and the material's glow at start.</summary>
    protected override void Start()
    {
        carcontroller = Node.GetComponent<CarController>();
        if (brakeLights != null) startValue = brakeLights.GetFloat(INTENSITY_PROPERTY);
    }

    /// <summary>One physics step of the glow.</summary>
    protected override void FixedUpdate() => Step(Time.FixedDeltaTime);

    /// <summary>
    /// Moves the glow by <see cref="GLOW_RATE"/> × <paramref name="h"/> towards <see cref="startValue"/> + 1 while
    /// the brake key is held (towards <see cref="startValue"/> otherwise) and writes it to the material after a
    /// change; the last step may pass the bound by less than one step's change. Without a controller the brake
    /// counts as released.
    /// </summary>
    /// <param name="h">Step time, s.</param>
    public void Step(float h)
    {
        Material? material = brakeLights;
        if (material == null) return;
        bool braking = carcontroller != null && carcontroller.brakeKey;
        if (braking && intensityValue < startValue + 1f)
            intensityValue += GLOW_RATE * h;
        else if (!braking && intensityValue > startValue)
            intensityValue -= GLOW_RATE * h;
        else
            return;
        material.SetFloat(INTENSITY_PROPERTY, intensityValue);
    }
}
