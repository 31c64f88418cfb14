using Haulmark.Engine;
using Haulmark.Game.Missions.Brick;

namespace Haulmark.Content.Machines;

/// <summary>
/// The nodes and components of a built forklift: the body, the four physics wheels (front left, front right, rear
/// left, rear right) and their models, the steering pointer (between the fork's tines, where the load's centre
/// rides), the centre-of-mass marker, the point the follow camera aims at, the scaled fork frame, the fork's node
/// with its <see cref="ElevatorController"/> and the forklift's controller.
/// </summary>
internal sealed record ForkliftParts(
    Node Root,
    Rigidbody Body,
    PhysicsWheel[] Wheels,
    Node[] WheelModels,
    Node FrontalWheelSensor,
    Node CenterOfMass,
    Node CameraTarget,
    Node ForkFrame,
    Node Fork,
    ElevatorController Elevator,
    ForklifController Controller);
