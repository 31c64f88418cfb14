using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// The pointer of an <see cref="InputSystem"/> (the primary mouse button and the pointer position, real or
/// scripted) for the screen UI. It reads presses the UI itself consumed, so the release that completes a click is seen.
/// </summary>
internal sealed class InputPointerSource(InputSystem input) : IPointerSource
{
    public InputSystem Input { get; } = input;

    public Vector2 Position => Input.PointerPosition;

    public bool IsDown => Input.GetMouseButton(MouseButton.Left, includeConsumed: true);

    public bool WentDown => Input.GetMouseButtonDown(MouseButton.Left, includeConsumed: true);

    public bool WentUp => Input.GetMouseButtonUp(MouseButton.Left, includeConsumed: true);
}
