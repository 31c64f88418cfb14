using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>
/// The player's camera controller, on a camera node that it moves after all other per-frame work. It cycles
/// seven views of the vehicle (a damped chase view, five views fixed to mount nodes and a chase view from the
/// front; key C or <see cref="nextCamera"/>), drives the top-down map camera (view 7) and has a mouse-orbit view.
/// This file holds the data and the view selection; the per-frame placement is in <c>CarCameras.Placement.cs</c>.
/// </summary>
public sealed partial class CarCameras : Component
{
    /// <summary>Name of the vehicle child the main camera follows.</summary>
    public const string PIVOT = "Main_Camera_Pivot";

    /// <summary>Mount of the onboard view (1).</summary>
    public const string MOUNT_ONBOARD = "Main_Camera_OnBoard";

    /// <summary>Mount of the road (frontal) view (2), the only view that shows the cab interior.</summary>
    public const string MOUNT_ROAD = "Main_Camera_Road";

    /// <summary>Mount of the rear-left wheel view (3).</summary>
    public const string MOUNT_WHEEL_RL = "Main_Camera_WheelRL";

    /// <summary>Mount of the bottom-right view (4).</summary>
    public const string MOUNT_BOTTOM_RIGHT = "Main_Camera_Bottom_Right";

    /// <summary>Mount of the lateral view (5).</summary>
    public const string MOUNT_LEFT_SIDE = "Main_Camera_Left_Side";

    /// <summary>Mount the front chase view (6) circles.</summary>
    public const string MOUNT_FRONT = "Main_Camera_Front";

    /// <summary>Tag (and, failing that, node name) of the map camera; key C does nothing on it.</summary>
    public const string MAP_CAMERA = "MapCamera";

    /// <summary>Index of the map-only view.</summary>
    public const int MAP_VIEW = 7;

    /// <summary>Node name of the pickup, whose chase view sits closer and lower than the default.</summary>
    private const string PickupName = "Pick-Up HALDRO";

    /// <summary>Node name of the truck cabin, whose chase view sits far back and high.</summary>
    private const string TruckCabinName = "Truck Cabin";

    /// <summary>Names of the cycled views; only the length is used, as the wrap-around point of the cycle.</summary>
    public string[] listOfCameraType =
    [
        "external", "onboard", "frontal", "look at the rear left wheel", "bottom right", "lateral", "external frontal",
    ];

    /// <summary>
    /// The vehicle's camera pivot (the child "Main_Camera_Pivot" for the main camera, the vehicle root for the map
    /// camera). Mount nodes are looked up among the children of its parent.
    /// </summary>
    public Node? target = null;

    /// <summary>The node the current view follows.</summary>
    public Node? mtarget = null;

    /// <summary>Chase distance behind the followed node (orbit radius in the orbit view), m.</summary>
    public float distance = 10f;

    /// <summary>Chase height above the followed node, m.</summary>
    public float height = 2.5f;

    /// <summary>Yaw offset added to the followed node's yaw, degrees.</summary>
    public float yawAngle = 0f;

    /// <summary>Vertical offset of the look-at point from the camera's height, m (negative looks down).</summary>
    public float pitchAngle = -2.5f;

    /// <summary>Yaw damping of the chase view, 1/s.</summary>
    public float rotationDamping = 3f;

    /// <summary>The view is fixed to its mount (takes the mount's position and rotation).</summary>
    public bool locked = false;

    /// <summary>Map view active.</summary>
    public bool mapCamera = false;

    /// <summary>Orbit view active (only scene settings turn it on; every <see cref="SetCamera"/> ends it).</summary>
    public bool mouseOrbit = false;

    /// <summary>Orbit yaw per unit of the axis "Mouse X", degrees.</summary>
    public float xSpeed = 10f;

    /// <summary>Orbit pitch per unit of the axis "Mouse Y", degrees.</summary>
    public float ySpeed = 10f;

    /// <summary>Lowest orbit pitch, degrees.</summary>
    public float yMinLimit = -20f;

    /// <summary>Highest orbit pitch, degrees.</summary>
    public float yMaxLimit = 80f;

    /// <summary>Closest orbit distance, m.</summary>
    public float distanceMin = 4f;

    /// <summary>Farthest orbit distance, m.</summary>
    public float distanceMax = 30f;

    /// <summary>Orbit rotation damping, 1/s.</summary>
    public float damping = 10f;

    /// <summary>Kept with the data; no behaviour reads it.</summary>
    public System.Numerics.Vector3 angles = System.Numerics.Vector3.Zero;

    /// <summary>Orbit yaw, degrees.</summary>
    public float x = 0f;

    /// <summary>Orbit pitch, degrees.</summary>
    public float y = 0f;

    /// <summary>Position in the view cycle, 0 … 6.</summary>
    public int i = 0;

    /// <summary>Chase-view yaw the camera has now, degrees.</summary>
    public float currentYawRotationAngle = 0f;

    /// <summary>Chase-view yaw the camera turns towards, degrees.</summary>
    public float wantedYawRotationAngle = 0f;

    /// <summary>The camera's own node, taken when started.</summary>
    public Node? mTransform = null;

    private ICabinHolder? _cabinHolder;

    /// <summary>Start: takes its own node and follows <see cref="target"/> unless a view was already chosen.</summary>
    protected override void Start()
    {
        mTransform = Node;
        // A roster that starts before this camera has already chosen a view; keep the node that view follows.
        mtarget ??= target;
    }

    /// <summary>Each frame: key C moves to the next view, except on the map camera.</summary>
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.C) && Node.Tag != MAP_CAMERA && Node.Name != MAP_CAMERA) nextCamera();
    }

    /// <summary>
    /// Selects view <paramref name="index"/>: 0 external chase, 1 onboard, 2 frontal (road), 3 rear-left wheel,
    /// 4 bottom right, 5 lateral, 6 external frontal, 7 map. A view whose mount is missing, or an index outside
    /// 0 … 7, moves on to the next view of the cycle. Ends the orbit view and hides the cab interior (shown again
    /// only by view 2). Does not change <see cref="i"/>.
    /// </summary>
    public void SetCamera(int index)
    {
        Log.Info($"Camera index: {index}");
        mapCamera = false;
        mouseOrbit = false;
        SetCabinVisible(false);

        if (target == null)
        {
            // With no target every view would be skipped and the search would never end.
            Log.Error("Camera has no target; the view is left unchanged.");
            return;
        }

        switch (index)
        {
            case 0:
                mtarget = target;
                locked = false;
                rotationDamping = 3f;
                yawAngle = 0f;
                pitchAngle = -2.5f;
                SetChaseOffsetsFor(target);
                break;
            case 1:
                locked = true;
                if (!FollowMount(MOUNT_ONBOARD)) return;
                ZeroOffsets();
                break;
            case 2:
                if (!FollowMount(MOUNT_ROAD)) return;
                locked = true;
                ZeroOffsets();
                SetCabinVisible(true);
                break;
            case 3:
                locked = true;
                if (!FollowMount(MOUNT_WHEEL_RL)) return;
                ZeroOffsets();
                break;
            case 4:
                locked = true;
                if (!FollowMount(MOUNT_BOTTOM_RIGHT)) return;
                ZeroOffsets();
                break;
            case 5:
                locked = true;
                if (!FollowMount(MOUNT_LEFT_SIDE)) return;
                ZeroOffsets();
                break;
            case 6:
                if (!FollowMount(MOUNT_FRONT)) return;
                locked = false;
                distance = 12f;
                height = 5f;
                yawAngle = 180f;
                pitchAngle = -2f;
                break;
            case MAP_VIEW:
                mtarget = target;
                ZeroOffsets();
                mapCamera = true;
                break;
            default:
                nextCamera();
                break;
        }
    }

    /// <summary>Advances <see cref="i"/> by one, wrapping to 0 at the length of <see cref="listOfCameraType"/>, and selects that view.</summary>
    public void nextCamera()
    {
        i++;
        if (i >= listOfCameraType.Length) i = 0;
        SetCamera(i);
    }

    /// <summary>
    /// Brings <paramref name="yawAngle"/> (degrees) back by one turn when it is beyond ±360, then clamps it to
    /// [<paramref name="min"/>, <paramref name="max"/>].
    /// </summary>
    public static float ClampAngle(float yawAngle, float min, float max)
    {
        if (yawAngle < -360f) yawAngle += 360f;
        if (yawAngle > 360f) yawAngle -= 360f;
        return MathEx.Clamp(yawAngle, min, max);
    }

    /// <summary>
    /// Chase offsets of view 0 by vehicle. The main camera's target is the vehicle's pivot child, so the vehicle's
    /// name is that of the pivot's parent; the target's own name counts too (a target set to the vehicle root).
    /// </summary>
    private void SetChaseOffsetsFor(Node pivot)
    {
        var vehicle = pivot.Parent;
        if (IsNamed(pivot, vehicle, PickupName))
        {
            distance = 7f;
            height = 3f;
        }
        else if (IsNamed(pivot, vehicle, TruckCabinName))
        {
            distance = 17f;
            height = 10f;
        }
        else
        {
            distance = 5f;
            height = 2f;
        }
    }

    private static bool IsNamed(Node pivot, Node? vehicle, string name) => pivot.Name == name || vehicle?.Name == name;

    /// <summary>Follows the mount <paramref name="name"/> among the pivot's siblings; when it is missing, moves on to the next view and returns false.</summary>
    private bool FollowMount(string name)
    {
        var mount = target!.Parent?.FindChild(name);
        if (mount == null)
        {
            nextCamera();
            return false;
        }
        mtarget = mount;
        return true;
    }

    private void ZeroOffsets()
    {
        distance = 0f;
        height = 0f;
        yawAngle = 0f;
        pitchAngle = 0f;
    }

    private void SetCabinVisible(bool visible)
    {
        var holder = FindCabinHolder();
        holder?.Cabin?.SetActive(visible);
    }

    /// <summary>The level's cab-interior owner; looked up again once the one found before is gone (a new level).</summary>
    private ICabinHolder? FindCabinHolder()
    {
        if (_cabinHolder is Component { IsDestroyed: false }) return _cabinHolder;
        _cabinHolder = World.FindComponent<ICabinHolder>();
        return _cabinHolder;
    }
}
