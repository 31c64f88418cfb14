using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

// The keyboard keys that switch aids and debug panels while testing a vehicle.
public abstract partial class CarController
{
    /// <summary>Height a vehicle is lifted by the reset key, m.</summary>
    public const float RESET_LIFT = 3f;

    /// <summary>
    /// Key that switches steering assistance. It is not S: S is also the brake, and releasing the brake must not
    /// switch an aid. The other debug keys (Q, T, E, H, B, N, G, O, Left Shift, R) drive nothing either.
    /// </summary>
    public const Key STEER_ASSISTANCE_KEY = Key.K;

    private DevelopmentPanels? _panels;

    /// <summary>
    /// The debug keys in their fixed order, each on release unless it says otherwise: Q ABS, T automatic gearbox,
    /// E ESP, K steering assistance, H help panel, B values panel, N dashboard, G force lines, O driven wheels,
    /// Left Shift (press: traction control and ESP off; release: back as set at start), R (press: reset the vehicle
    /// upright 3 m higher; with Left Shift held: repair the dents). The help and values panels are drawn by the
    /// node's <see cref="DevelopmentPanels"/>, added on the first frame with debug keys.
    /// </summary>
    private void HandleDebugKeys()
    {
        Drivetrain? d = drivetrain;
        CarDynamics? car = cardynamics;
        _panels ??= GetComponent<DevelopmentPanels>() ?? Node.AddComponent<DevelopmentPanels>();
        _panels.controller = this;
        if (Input.GetKeyUp(Key.Q)) ABS = !ABS;
        if (Input.GetKeyUp(Key.T) && d != null) d.automatic = !d.automatic;
        if (Input.GetKeyUp(Key.E)) ESP = !ESP;
        if (Input.GetKeyUp(STEER_ASSISTANCE_KEY)) steerAssistance = !steerAssistance;

        if (car != null && car.disableAllGUI)
        {
            car.showSlidersGUI = false;
            car.showHelpGUI = false;
            car.showTiresGUI = false;
        }
        else
        {
            if (Input.GetKeyUp(Key.H) && car != null) car.showHelpGUI = !car.showHelpGUI;
            if (Input.GetKeyUp(Key.B) && car != null) car.showSlidersGUI = !car.showSlidersGUI;
            if (Input.GetKeyUp(Key.N) && dashBoard != null) dashBoard.SetActive(!dashBoard.ActiveSelf);
        }

        if (Input.GetKeyUp(Key.G))
        {
            Wheel[] set = allWheels;
            for (int i = 0; i < set.Length; i++) set[i].showForces = !set[i].showForces;
        }

        if (Input.GetKeyUp(Key.O) && d != null)
        {
            d.transmission = NextTransmission(d.transmission);
            d.SetTransmission();
        }

        if (Input.GetKeyDown(Key.LeftShift))
        {
            TCS = false;
            TCSTriggered = false;
            ESP = false;
            ESPTriggered = false;
        }
        if (Input.GetKeyUp(Key.LeftShift))
        {
            TCS = oldTCSValue;
            ESP = oldESPValue;
        }

        if (Input.GetKeyDown(Key.R))
        {
            if (Input.GetKey(Key.LeftShift))
            {
                if (cardamage != null) cardamage.repair = true;
            }
            else
            {
                ResetUpright();
            }
        }
    }

    /// <summary>RWD → FWD → AWD → RWD.</summary>
    public static Transmissions NextTransmission(Transmissions current) => current switch
    {
        Transmissions.RWD => Transmissions.FWD,
        Transmissions.FWD => Transmissions.AWD,
        _ => Transmissions.RWD,
    };

    /// <summary>Lifts the vehicle 3 m, keeps only its heading and stops its rotation.</summary>
    private void ResetUpright()
    {
        float heading = MathEx.ToEuler(Node.Rotation).Y;
        Node.SetPositionAndRotation(Node.Position + new Vector3(0f, RESET_LIFT, 0f), MathEx.Euler(0f, heading, 0f));
        if (body != null) body.AngularVelocity = Vector3.Zero;
    }
}
