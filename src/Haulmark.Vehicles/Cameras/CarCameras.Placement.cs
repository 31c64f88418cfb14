using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

public sealed partial class CarCameras
{
    /// <summary>Scroll-wheel zoom of the orbit view, m per unit of the axis "Mouse ScrollWheel".</summary>
    private const float OrbitZoomRate = 5f;

    /// <summary>Below this squared distance, m², a look-at point counts as the camera's own position.</summary>
    private const float LookAtEpsilonSq = 1e-12f;

    /// <summary>After all other per-frame work: places the camera by the orbit, map or chase view, in that precedence.</summary>
    protected override void LateUpdate()
    {
        var followed = mtarget;
        var cam = mTransform;
        if (followed == null || cam == null) return;
        float dt = Time.DeltaTime;
        if (mouseOrbit) PlaceOrbit(cam, followed, dt);
        else if (mapCamera) PlaceMap(cam, followed);
        else PlaceChase(cam, followed, dt);
    }

    private void PlaceOrbit(Node cam, Node followed, float dt)
    {
        x += Input.GetAxis("Mouse X") * xSpeed;
        y -= Input.GetAxis("Mouse Y") * ySpeed;
        y = ClampAngle(y, yMinLimit, yMaxLimit);

        // Pitch y about x, then yaw x about world up, no roll: Qy(x)·Qx(y).
        var wanted = MathEx.Euler(y, x, 0f);
        var rotation = MathEx.Slerp(cam.Rotation, wanted, dt * damping);

        distance = MathEx.Clamp(distance - OrbitZoomRate * Input.GetAxis("Mouse ScrollWheel"), distanceMin, distanceMax);
        cam.SetPositionAndRotation(followed.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation), rotation);
    }

    private static void PlaceMap(Node cam, Node followed)
    {
        // Keeps its own height, pitch and roll; takes the followed node's x, z and yaw.
        var own = cam.Position;
        var at = followed.Position;
        var euler = cam.EulerAngles;
        cam.SetPositionAndRotation(new Vector3(at.X, own.Y, at.Z), MathEx.Euler(euler.X, followed.EulerAngles.Y, euler.Z));
    }

    private void PlaceChase(Node cam, Node followed, float dt)
    {
        var at = followed.Position;
        var followedRotation = followed.Rotation;
        wantedYawRotationAngle = MathEx.ToEuler(followedRotation).Y + yawAngle;
        currentYawRotationAngle = cam.EulerAngles.Y;
        currentYawRotationAngle += ShortestYawStep(wantedYawRotationAngle, currentYawRotationAngle) * MathEx.Clamp01(rotationDamping * dt);

        Vector3 position;
        Quaternion rotation;
        if (locked)
        {
            // Euler(pitch, yaw + yawAngle, roll) of the mount is the mount's rotation turned by yawAngle about world up.
            position = at;
            rotation = MathEx.AngleAxis(yawAngle, Vector3.UnitY) * followedRotation;
        }
        else
        {
            var back = Vector3.Transform(Vector3.UnitZ, MathEx.AngleAxis(currentYawRotationAngle, Vector3.UnitY)) * distance;
            position = new Vector3(at.X - back.X, at.Y + height, at.Z - back.Z);
            rotation = cam.Rotation;
        }

        // A look-at point on the camera itself (a mount view with zero offsets) keeps the rotation.
        var look = new Vector3(at.X, at.Y + height + pitchAngle, at.Z) - position;
        if (look.LengthSquared() > LookAtEpsilonSq) rotation = MathEx.LookRotation(look, Vector3.UnitY);
        cam.SetPositionAndRotation(position, rotation);
    }

    /// <summary>
    /// Signed yaw step from <paramref name="current"/> to <paramref name="wanted"/> the shortest way round,
    /// degrees in (−180, 180].
    /// </summary>
    internal static float ShortestYawStep(float wanted, float current)
    {
        float d = wanted - current;
        d = MathEx.Clamp(d - MathF.Floor(d / 360f) * 360f, 0f, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }
}
