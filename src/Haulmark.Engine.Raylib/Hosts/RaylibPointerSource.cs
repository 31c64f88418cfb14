using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Haulmark.Engine.Raylib;

/// <summary>The mouse (left button) as the screen UI's pointer, read from raylib each frame.</summary>
internal sealed class RaylibPointerSource : IPointerSource
{
    public Vector2 Position => RL.GetMousePosition();

    public bool IsDown => RL.IsMouseButtonDown(MouseButton.Left);

    public bool WentDown => RL.IsMouseButtonPressed(MouseButton.Left);

    public bool WentUp => RL.IsMouseButtonReleased(MouseButton.Left);
}
