/*
 * Stands in for a real pointer in tests: call Down or Up, let the code under test read one frame,
 * then call Idle, which clears both edges but leaves IsDown and Position alone.
 */
using System.Numerics;

namespace Haulmark.Engine.Raylib.Tests;

/// <summary>A pointer the test moves and clicks; edges last one frame.</summary>
internal sealed class ScriptedPointer : IPointerSource
{
    public Vector2 Position { get; set; }
    public bool IsDown { get; private set; }
    public bool WentDown { get; private set; }
    public bool WentUp { get; private set; }

    public void Down(Vector2 at)
    {
        Position = at;
        IsDown = WentDown = true;
        WentUp = false;
    }

    public void Up()
    {
        IsDown = WentDown = false;
        WentUp = true;
    }

    public void Idle() => WentDown = WentUp = false;
}
