/*
 * Checks that polling input allocates no managed memory once it is running steadily. The test
 * keeps a script, held keys, a gamepad stick and a moving pointer active together, and Step
 * performs one frame of changes, polling and queries.
 */
using System.Numerics;
using System.Text;
using Haulmark.Engine;

namespace Haulmark.Engine.Tests;

public class InputAllocationTests
{
    [Fact]
    public void Polling_with_held_keys_a_moving_pointer_a_gamepad_and_a_running_script_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        var text = new StringBuilder();
        // Each pass adds two entries at the same time, one pass per frame at 60 frames per second,
        // so script entries keep arriving during measurement. The invariant culture keeps the
        // decimal separator a point.
        for (var i = 0; i < 400; i++)
        {
            var t = (i / 60.0).ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.Append(t).Append(i % 2 == 0 ? " key tap W\n" : " axis Horizontal 0.5\n");
            text.Append(t).Append(i % 2 == 0 ? " axis Horizontal off\n" : " mouse click left\n");
        }
        input.PlayScript(InputScript.Parse(text.ToString()));
        var v = input.Virtual;
        v.SetKey(Key.D, true);
        v.SetGamepadConnected(0, true);
        v.SetGamepadAxis(0, GamepadAxis.LeftStickY, 0.7f);

        // Warms up first, so that one-time work such as growing buffers is not counted.
        for (var i = 0; i < 100; i++) Step(input, v, i);
        var frame = 100;
        var allocated = Allocations.SteadyState(() =>
        {
            // The frame number carries on from the warm-up, so the pointer keeps moving on each
            // step.
            for (var i = 0; i < 200; i++, frame++) Step(input, v, frame);
        });
        Assert.Equal(0, allocated);
    }

    private static void Step(InputSystem input, VirtualInputDevice v, int i)
    {
        v.PointerPosition = new Vector2(i, 2 * i);
        v.AddWheel(Vector2.UnitY);
        if (i % 3 == 0) v.TapKey(Key.X);
        // Polls the input system directly and not through the host, so only input work is
        // measured.
        input.Poll(1f / 60f);
        _ = input.GetAxis("Vertical") + input.GetAxisRaw("Mouse X") + input.Acceleration.X;
        _ = input.GetButtonDown("ShiftUp") || input.GetKeyDown(Key.W) || input.TouchCount > 0;
    }
}
