/*
 * Checks air drag and wing forces, first as a bare formula and then through their effect on a
 * rigid body. The physics tests create a host, build a free 1000 kg body, set its velocity and run
 * one frame. The expected change in velocity is then force / mass × Step, so mass, step and the
 * absence of other forces all enter the figures.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests;

public class AeroTests
{
    /// <summary>
    /// Must equal the step that WheelRig.Host simulates in one frame, or the expected velocity
    /// changes are wrong.
    /// </summary>
    private const float Step = 0.02f;

    [Theory]
    [InlineData(400f, 134.2f)] // 20 m/s: 0.5 × 0.3 × 1.858 × 1.2041 × 400
    [InlineData(0.002f, 0.00067f)]
    [InlineData(0.001f, 0f)] // at or below 0.001 m²/s²: none
    [InlineData(0f, 0f)]
    public void Drag_grows_with_the_square_of_the_speed(float speedSquared, float expected)
    {
        // The absolute part of the tolerance serves the tiny cases. At 0.001 the plain formula
        // would give about 0.00034, more than the 0.0001 allowed, so the cut-off to zero is really
        // tested.
        Assert.Equal(expected, AerodynamicResistance.DragForce(0.3f, 1.858f, 1.2041f, speedSquared), 1e-4f + expected * 1e-3f);
    }

    [Fact]
    public void Body_drag_acts_against_the_motion_at_the_centre_of_mass()
    {
        using var host = WheelRig.Host();
        Rigidbody body = FreeBody(out Node node);
        var drag = node.AddComponent<AerodynamicResistance>();
        var velocity = new Vector3(12f, 0f, 16f); // 20 m/s
        body.Velocity = velocity;

        host.Frame();

        Assert.Equal(134.2f, drag.dragForce, 0.1f);
        Vector3 lost = velocity - body.Velocity;
        // 134.2 N on 1000 kg for 0.02 s takes off about 0.0027 m/s.
        Assert.Equal(134.2f / 1000f * Step, lost.Length(), 1e-4f);
        // A cross product near zero means the loss is parallel to the motion; the positive dot
        // product means it slows the body instead of speeding it up.
        Assert.True(Vector3.Cross(lost, velocity).Length() < 1e-4f && Vector3.Dot(lost, velocity) > 0f);
        Assert.True(body.AngularVelocity.Length() < 1e-6f);
    }

    [Fact]
    public void Wing_pushes_down_and_back_from_the_horizontal_speed()
    {
        using var host = WheelRig.Host();
        Rigidbody body = FreeBody(out Node node);
        var wingNode = new Node("Wing", node) { LocalPosition = new Vector3(0f, 0.5f, -2f) };
        var wing = wingNode.AddComponent(new Wing { dragCoefficient = 0.4f, angleOfAttack = 3, Area = 1.5f });
        body.Velocity = new Vector3(0f, 5f, 20f); // the vertical part does not count

        host.Frame();

        // Only Z = 20 m/s counts, so the square is 400 and drag is about 144.5 N; including the
        // vertical 5 m/s would make it 425. Downforce is drag times the angle of attack, 3, or
        // about 433.5 N.
        float drag = 0.5f * 1.2041f * 400f * 1.5f * 0.4f;
        Assert.Equal(drag, wing.dragForce, 0.01f);
        Assert.Equal(drag * 3f, wing.downForce, 0.01f);
        Assert.Same(body, wing.body);
        Assert.Same(wingNode, wing.myTransform);
        Assert.Equal(5f - drag * 3f / 1000f * Step, body.Velocity.Y, 4);
        Assert.Equal(20f - drag / 1000f * Step, body.Velocity.Z, 4);
        Assert.True(body.AngularVelocity.Length() > 1e-4f); // applied behind and above the centre of mass
    }

    [Theory]
    [InlineData(0f, 0f, 20f)] // the default drag coefficient: no force
    [InlineData(0.4f, 0f, 0f)] // a vertical fall
    [InlineData(0.4f, 0.3f, 0.1f)] // vx² + vz² = 0.1: not above the threshold
    public void Wing_without_coefficient_or_horizontal_speed_applies_nothing_and_keeps_its_figures(float coefficient, float vx, float vz)
    {
        using var host = WheelRig.Host();
        Rigidbody body = FreeBody(out Node node);
        var wing = new Node("Wing", node).AddComponent(new Wing { dragCoefficient = coefficient, downForce = 7f, dragForce = 9f });
        var velocity = new Vector3(vx, -10f, vz);
        body.Velocity = velocity;

        host.Frame();

        Assert.Equal(velocity, body.Velocity);
        // With a zero coefficient only the unchanged velocity is checked; the preset 7 and 9 must
        // survive where the speed is too low.
        if (coefficient != 0f)
        {
            Assert.Equal(7f, wing.downForce);
            Assert.Equal(9f, wing.dragForce);
        }
    }

    /// <summary>
    /// Gravity and angular drag are off, so a change in velocity or spin comes from the component
    /// under test. Each test creates its host before calling this.
    /// </summary>
    private static Rigidbody FreeBody(out Node node)
    {
        node = new Node("Body");
        node.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1f, 4f);
        var body = node.AddComponent<Rigidbody>();
        body.Mass = 1000f;
        body.UseGravity = false;
        body.AngularDrag = 0f;
        return body;
    }
}
