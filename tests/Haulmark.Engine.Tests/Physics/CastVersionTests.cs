/*
 * Pins down when Physics.CastVersion may stay the same for a layer mask and when it has to change.
 * Scene builds one small world with a floor, a still kinematic body and a falling body on another
 * layer. The tests read the version, let time pass or make one change, and read it again. Versions
 * are compared for equality only, so no test relies on how far or in which direction the number
 * moves. Physics is reached through static members, and the shared xUnit collection keeps these
 * classes from running in parallel with each other.
 */
using System.Numerics;
using Haulmark.Engine;
using static Haulmark.Engine.Tests.Dynamics.PhysicsKit;

namespace Haulmark.Engine.Tests.Dynamics;

/// <summary>
/// The cast version of a layer mask stays put while nothing a cast on those layers can see changes (so a caller
/// may keep a hit), and moves on every change that could alter such a cast.
/// </summary>
[Collection(PhysicsCollection.Name)]
public sealed class CastVersionTests
{
    private const int Ground = 0;
    private const int Vehicles = 9;
    private const int GroundMask = 1 << Ground;

    private sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host = PhysicsKit.Host();
        public readonly BoxCollider Floor;
        public readonly Rigidbody Parked;
        public readonly Rigidbody Faller;

        public Scene()
        {
            Floor = BoxGround();
            // A kinematic body on the ground layer that nothing moves, and a dynamic one on another layer that falls.
            Parked = Box("Parked", new Vector3(3f, 0.5f, 0f), Vector3.One);
            Parked.IsKinematic = true;
            Faller = Box("Faller", new Vector3(-3f, 20f, 0f), Vector3.One);
            Faller.Node.Layer = Vehicles;
            // One frame runs before a test reads its first version, so the effects of building the
            // scene are not mistaken for the change under test.
            Host.RunFrames(1);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Bodies_moving_on_other_layers_and_bodies_at_rest_keep_the_version()
    {
        using var s = new Scene();
        long ground = Physics.CastVersion(GroundMask);
        long vehicles = Physics.CastVersion(1 << Vehicles);
        Vector3 start = s.Faller.Node.Position;

        s.Host.RunFrames(10);

        // Proves that the faller really moved; without this the unchanged ground version would
        // show nothing.
        Assert.NotEqual(start, s.Faller.Node.Position);
        Assert.Equal(ground, Physics.CastVersion(GroundMask));
        Assert.NotEqual(vehicles, Physics.CastVersion(1 << Vehicles));
        // The mask covering both layers must not still give the sum of the two old versions,
        // because one of its layers has changed.
        Assert.NotEqual(ground + vehicles, Physics.CastVersion(GroundMask | (1 << Vehicles)));
    }

    [Theory]
    [InlineData("static collider moved by code")]
    [InlineData("collider added")]
    [InlineData("collider disabled")]
    [InlineData("collider resized")]
    [InlineData("collider made a trigger")]
    [InlineData("node moved onto the layer")]
    [InlineData("body teleported")]
    [InlineData("kinematic body moved")]
    [InlineData("body's centre of mass moved")]
    [InlineData("trigger default changed")]
    public void Every_change_a_cast_could_see_moves_the_version(string change)
    {
        using var s = new Scene();
        long before = Physics.CastVersion(GroundMask);

        switch (change)
        {
            case "static collider moved by code":
                s.Floor.Node.Position += new Vector3(0f, 0.01f, 0f);
                break;
            case "collider added":
                StaticBox("Kerb", new Vector3(0f, 0.1f, 5f), new Vector3(2f, 0.2f, 0.3f));
                break;
            case "collider disabled":
                s.Floor.Enabled = false;
                break;
            case "collider resized":
                s.Floor.Size += new Vector3(0f, 0.2f, 0f);
                break;
            case "collider made a trigger":
                s.Floor.IsTrigger = true;
                break;
            case "node moved onto the layer":
                s.Faller.Node.Layer = Ground;
                break;
            case "body teleported":
                s.Parked.Node.Position += new Vector3(0.5f, 0f, 0f);
                break;
            case "kinematic body moved":
                // MovePosition is carried out by a physics step, so this case needs a frame before
                // the version is read. The other cases run none: their change has to show in the
                // very next CastVersion call.
                s.Parked.MovePosition(s.Parked.Node.Position + new Vector3(0.5f, 0f, 0f));
                s.Host.RunFrames(1);
                break;
            case "body's centre of mass moved":
                s.Parked.CenterOfMass = new Vector3(0.2f, 0f, 0f);
                break;
            case "trigger default changed":
                Physics.QueriesHitTriggers = !Physics.QueriesHitTriggers;
                break;
        }

        Assert.NotEqual(before, Physics.CastVersion(GroundMask));
    }

    [Fact]
    public void A_world_without_physics_reports_no_version()
    {
        // The host gets no colliders or bodies here, and −1 is the answer expected for such a
        // world, even for a mask of all layers.
        using var host = PhysicsKit.Host();
        Assert.Equal(-1, Physics.CastVersion(Physics.AllLayers));
    }
}
