using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>
/// The level's roster of drivable vehicles. Exactly one vehicle (or none) is driven; every other one is frozen: its
/// rigid body kinematic and its body, drivetrain, input, wheel and sound components disabled. A vehicle's trailer
/// (<see cref="Drivetrain.trailer"/>) is woken and frozen with it. The roster points the chase camera and the map
/// camera at the driven vehicle and passes the on-screen pedal and gear button events to its touch input source.
/// Creation reads <see cref="cars"/> and <see cref="fixedTimeStep"/>: set them on an inactive node and activate it
/// afterwards. Its start runs after the vehicle components' own starts, so the first wake-up finds them ready.
/// </summary>
[ExecutionOrder(VehicleExecutionOrder.BODY + 100)]
public sealed class VehicleController : Component
{
    /// <summary>Tag of the vehicles found when <see cref="cars"/> is empty.</summary>
    public const string CAR_TAG = "Car";

    /// <summary>Tag of a trailer node activated at creation.</summary>
    public const string TRAILER_TAG = "Trailer";

    /// <summary>Child of a vehicle holding its dashboard.</summary>
    public const string DASHBOARD = "DashBoard";

    /// <summary>Child of a vehicle or trailer whose direct children carry one <see cref="Wheel"/> each.</summary>
    public const string WHEELS = "Wheels";

    /// <summary>Controller name given to the driven vehicle's body.</summary>
    private const string DRIVEN_CONTROLLER = "Mobile";

    /// <summary>Controller name given to a frozen vehicle's body.</summary>
    private const string FROZEN_CONTROLLER = "None";

    /// <summary>The roster of the running level; set when it is created.</summary>
    public static VehicleController? instance = null;

    /// <summary>The vehicles in index order (empty slots allowed); filled with every node tagged "Car" when empty at creation.</summary>
    public Node?[] cars = [];

    /// <summary>Index of the selected vehicle; −1 means none.</summary>
    public int indexOfSelectedCar = 0;

    /// <summary>Skid-mark template: each vehicle without a builder of its own gets a copy at creation; none lays no marks.</summary>
    public Skidmarks? skidmarks = null;

    /// <summary>Fixed physics step set at creation, s.</summary>
    public float fixedTimeStep = 0.02f;

    /// <summary>The camera controller on the main camera.</summary>
    public CarCameras? carcameras = null;

    /// <summary>The camera controller of the map camera, when the level has one.</summary>
    public CarCameras? mapCamera = null;

    /// <summary>The selected vehicle, or none.</summary>
    public Node? selectedCar = null;

    /// <summary>The index selected before the last change.</summary>
    public int lastIndex = 0;

    /// <summary>
    /// Raised with the drivetrain of each vehicle woken by the roster, so the dashboard's speedometer can follow
    /// the driven vehicle.
    /// </summary>
    public static event Action<Drivetrain?>? DrivetrainSelected;

    /// <summary>The level's roster (<see cref="instance"/>).</summary>
    public static VehicleController? sharedInstance() => instance;

    /// <summary>
    /// Creation: registers the roster, finds the camera controllers, sets the fixed step, fills <see cref="cars"/>
    /// from the "Car" tag when empty and activates every vehicle and the trailer with all their descendants.
    /// </summary>
    protected override void Awake()
    {
        instance = this;
        carcameras = Camera.Main?.GetComponent<CarCameras>();
        Node? map = World.FindWithTag(CarCameras.MAP_CAMERA) ?? World.Find(CarCameras.MAP_CAMERA);
        mapCamera = map?.GetComponent<CarCameras>();
        World.Time.FixedDeltaTime = fixedTimeStep;

        if (cars.Length == 0)
        {
            var found = new List<Node>();
            CollectTagged(World.ActiveScene.Roots, CAR_TAG, found);
            CollectTagged(World.Survivors.Roots, CAR_TAG, found);
            cars = found.ToArray();
        }

        for (int i = 0; i < cars.Length; i++)
        {
            Node? car = cars[i];
            if (car == null) continue;
            ActivateRecursively(car);
            GiveSkidmarks(car);
        }

        var trailers = new List<Node>(1);
        CollectTagged(World.ActiveScene.Roots, TRAILER_TAG, trailers);
        CollectTagged(World.Survivors.Roots, TRAILER_TAG, trailers);
        if (trailers.Count > 0) ActivateRecursively(trailers[0]);
    }

    /// <summary>Start: freezes every vehicle, then wakes the one at <see cref="indexOfSelectedCar"/>.</summary>
    protected override void Start()
    {
        for (int i = 0; i < cars.Length; i++)
        {
            Node? car = cars[i];
            if (car != null) DisableObject(car);
        }

        if (cars.Length > 0 && cars[0] != null) selectedCar = ChangeCar(indexOfSelectedCar, -1);

        if (World.Find("Dunmere Track") != null)
        {
            World.Find("Brasko UM001")?.GetComponent<CarDynamics>()?.LoadSetUp("brasko_track");
            World.Find("Velturo")?.GetComponent<CarDynamics>()?.LoadSetUp("velturo_track");
        }
    }

    /// <summary>Releasing M shows or hides the map camera.</summary>
    protected override void Update()
    {
        if (mapCamera != null && Input.GetKeyUp(Key.M)) mapCamera.Node.SetActive(!mapCamera.Node.ActiveSelf);
    }

    /// <summary>Drives the vehicle at <paramref name="newIndex"/> (−1: none), freezing the one driven until now.</summary>
    public void ChangeVehicleByIndex(int newIndex)
    {
        lastIndex = indexOfSelectedCar;
        indexOfSelectedCar = newIndex;
        selectedCar = ChangeCar(newIndex, lastIndex);
    }

    /// <summary>
    /// Freezes the vehicle at <paramref name="lastIndex"/> (unless −1), then, for a non-negative
    /// <paramref name="index"/>, wakes that vehicle and points the chase camera (view 0, at its
    /// "Main_Camera_Pivot") and the map camera (view 7, at the vehicle) at it. Returns the vehicle, or none.
    /// </summary>
    public Node? ChangeCar(int index, int lastIndex)
    {
        if (lastIndex != -1)
        {
            Node? last = SlotOrNull(lastIndex);
            if (last != null) DisableObject(last);
        }

        if (index < 0) return null;

        selectedCar = SlotOrNull(index);
        if (selectedCar == null)
        {
            Log.Error("No vehicle in slot " + index + " of the roster.");
            return null;
        }

        EnableObject(selectedCar);
        if (carcameras != null)
        {
            carcameras.target = selectedCar.FindChild(CarCameras.PIVOT);
            carcameras.SetCamera(0);
        }

        if (mapCamera != null)
        {
            mapCamera.target = selectedCar;
            mapCamera.SetCamera(CarCameras.MAP_VIEW);
        }

        return selectedCar;
    }

    /// <summary>
    /// Wakes <paramref name="car"/>: dynamic body, body and drivetrain enabled, input source "Mobile", sound, dashboard,
    /// wheels and trailer on, then the body's set-up. The persisted gearbox choice is applied after the set-up, so a
    /// named preset cannot turn a manual gearbox back to automatic on a second wake-up.
    /// </summary>
    public void EnableObject(Node car)
    {
        Rigidbody? rb = car.GetComponent<Rigidbody>();
        if (rb != null) rb.IsKinematic = false;
        CarDynamics? body = car.GetComponent<CarDynamics>();
        Drivetrain? drivetrain = car.GetComponent<Drivetrain>();
        if (body != null) body.Enabled = true;
        if (drivetrain != null) drivetrain.Enabled = true;
        if (body != null)
        {
            body.showHelpGUI = false;
            body.showSlidersGUI = false;
        }

        CarController? input = car.GetComponent<CarController>();
        if (input != null) input.Enabled = true;
        DrivetrainSelected?.Invoke(drivetrain);
        body?.SetController(DRIVEN_CONTROLLER);
        SoundController? sound = car.GetComponent<SoundController>();
        if (sound != null) sound.Enabled = true;
        car.FindChild(DASHBOARD)?.SetActive(true);
        SetWheelsEnabled(car, true);
        EnableTrailer(drivetrain?.trailer, true);
        body?.StartSetup();
        if (drivetrain != null) drivetrain.automatic = Settings.GetInt(Drivetrain.KEY_TRANSMISSION, 0) == 0;
    }

    /// <summary>
    /// Freezes <paramref name="car"/>: stops the vehicle selected at this moment dead, then disables the body, the
    /// trailer, the drivetrain and the input (controller "None"), silences the sound, hides the dashboard, makes the
    /// body kinematic and disables the wheels.
    /// </summary>
    public void DisableObject(Node car)
    {
        Rigidbody? selectedBody = selectedCar?.GetComponent<Rigidbody>();
        if (selectedBody != null)
        {
            selectedBody.Velocity = System.Numerics.Vector3.Zero;
            selectedBody.AngularVelocity = System.Numerics.Vector3.Zero;
        }

        CarDynamics? body = car.GetComponent<CarDynamics>();
        Drivetrain? drivetrain = car.GetComponent<Drivetrain>();
        if (body != null) body.Enabled = false;
        EnableTrailer(drivetrain?.trailer, false);
        if (drivetrain != null) drivetrain.Enabled = false;
        if (body != null)
        {
            body.showHelpGUI = false;
            body.showSlidersGUI = false;
        }

        CarController? input = car.GetComponent<CarController>();
        if (input != null) input.Enabled = false;
        body?.SetController(FROZEN_CONTROLLER);
        SoundController? sound = car.GetComponent<SoundController>();
        if (sound != null)
        {
            sound.Enabled = false;
            sound.StopRollingNoise();
        }

        car.FindChild(DASHBOARD)?.SetActive(false);
        Rigidbody? rb = car.GetComponent<Rigidbody>();
        if (rb != null) rb.IsKinematic = true;
        SetWheelsEnabled(car, false);
    }

    /// <summary><see cref="DisableObject"/> for every vehicle of <see cref="cars"/> other than <paramref name="selectedCar"/>.</summary>
    public void DisableObjects(Node? selectedCar)
    {
        for (int i = 0; i < cars.Length; i++)
        {
            Node? car = cars[i];
            if (car != null && car != selectedCar) DisableObject(car);
        }
    }

    /// <summary>Wakes (<paramref name="enable"/>) or freezes a trailer: its body, sound and wheels, and its rigid body's kinematic flag.</summary>
    public void EnableTrailer(Node? trailer, bool enable)
    {
        if (trailer == null) return;
        CarDynamics? body = trailer.GetComponent<CarDynamics>();
        if (body != null) body.Enabled = enable;
        SoundController? sound = trailer.GetComponent<SoundController>();
        if (sound != null) sound.Enabled = enable;
        Rigidbody? rb = trailer.GetComponent<Rigidbody>();
        if (rb != null) rb.IsKinematic = !enable;
        SetWheelsEnabled(trailer, enable);
    }

    /// <summary>Shows or hides the selected vehicle's "DashBoard" child; nothing without a selected vehicle.</summary>
    public void EnableDisableDashboard(bool enable) => selectedCar?.FindChild(DASHBOARD)?.SetActive(enable);

    /// <summary>On-screen gas pedal pressed: the selected vehicle's gas 1.</summary>
    public void OnButtonGasDown()
    {
        MobileCarController? m = SelectedTouchInput();
        if (m != null) m.gasValue = 1f;
    }

    /// <summary>On-screen gas pedal released: the selected vehicle's gas 0.</summary>
    public void OnButtonGasUp()
    {
        MobileCarController? m = SelectedTouchInput();
        if (m != null) m.gasValue = 0f;
    }

    /// <summary>On-screen brake pedal pressed: the selected vehicle's brake 1.</summary>
    public void OnButtonBreakDown()
    {
        MobileCarController? m = SelectedTouchInput();
        if (m != null) m.brakeValue = 1f;
    }

    /// <summary>On-screen brake pedal released: the selected vehicle's brake 0.</summary>
    public void OnButtonBrakeUp()
    {
        MobileCarController? m = SelectedTouchInput();
        if (m != null) m.brakeValue = 0f;
    }

    /// <summary>Gear-up button clicked: one shift-up request for the selected vehicle.</summary>
    public void OnButtonGearUpClicked()
    {
        MobileCarController? m = SelectedTouchInput();
        if (m != null) m.gearUpValue = true;
    }

    /// <summary>Gear-down button clicked: one shift-down request for the selected vehicle.</summary>
    public void OnButtonGearDownClicked()
    {
        MobileCarController? m = SelectedTouchInput();
        if (m != null) m.gearDownValue = true;
    }

    /// <summary>Clears <see cref="instance"/> when this roster goes away.</summary>
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The selected vehicle's touch input source (the body's, else the node's); none without a selected vehicle.</summary>
    private MobileCarController? SelectedTouchInput()
    {
        if (selectedCar == null) return null;
        return selectedCar.GetComponent<CarDynamics>()?.mobileCarController ?? selectedCar.GetComponent<MobileCarController>();
    }

    private Node? SlotOrNull(int index) => index >= 0 && index < cars.Length ? cars[index] : null;

    private static void SetWheelsEnabled(Node vehicle, bool enable)
    {
        Node? wheels = vehicle.FindChild(WHEELS);
        if (wheels == null) return;
        for (int i = 0; i < wheels.ChildCount; i++)
        {
            Wheel? w = wheels.GetChild(i).GetComponent<Wheel>();
            if (w != null) w.Enabled = enable;
        }
    }

    // Inactive nodes count too: the roster is what activates the vehicles and the trailer of a level.
    private static void CollectTagged(IReadOnlyList<Node> nodes, string tag, List<Node> results)
    {
        for (int i = 0; i < nodes.Count; i++)
        {
            Node n = nodes[i];
            if (n.Tag == tag) results.Add(n);
            CollectTagged(n.Children, tag, results);
        }
    }

    private static void ActivateRecursively(Node node)
    {
        node.SetActive(true);
        for (int i = 0; i < node.ChildCount; i++) ActivateRecursively(node.GetChild(i));
    }

    /// <summary>
    /// Gives <paramref name="car"/> a copy of the skid-mark template (at the origin, no rotation) when its body has
    /// no builder yet; the wheels pick it up at their start, which comes after this creation step.
    /// </summary>
    private void GiveSkidmarks(Node car)
    {
        if (skidmarks == null) return;
        var dynamics = car.GetComponent<CarDynamics>();
        if (dynamics == null || dynamics.skidmarks != null) return;
        var copy = Skidmarks.Create(skidmarks.Node.Name);
        copy.markWidth = skidmarks.markWidth;
        copy.groundOffset = skidmarks.groundOffset;
        copy.minDistance = skidmarks.minDistance;
        if (copy.maxMarks != skidmarks.maxMarks)
        {
            copy.maxMarks = skidmarks.maxMarks;
            copy.Allocate();
        }
        dynamics.skidmarks = copy;
    }
}
