using Haulmark.Engine;
using Haulmark.Game;
using Haulmark.Game.Missions.Sand;

namespace Haulmark.Content.Machines;

/// <summary>
/// The nodes and components of a built bulldozer that its waypoint driver is set up with: the body, the four physics
/// wheels (front left, front right, rear left, rear right: the two front ones steer, the two rear ones drive) and
/// their models in the same order, the steering pointer at the front, the centre-of-mass marker and the point the
/// follow camera aims at; and the bulldozer's controller, clip player and the sand in its shovel.
/// </summary>
internal sealed record BulldozerParts(
    Node Root,
    Rigidbody Body,
    PhysicsWheel[] Wheels,
    Node[] WheelModels,
    Node FrontalWheelSensor,
    Node CenterOfMass,
    Node CameraTarget,
    BulldozerController Controller,
    Animation Animation,
    AnimationEventListener Relay,
    Node SandAtShovel);
