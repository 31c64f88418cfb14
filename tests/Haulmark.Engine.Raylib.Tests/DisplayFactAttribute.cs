using Haulmark.Engine.Raylib;

namespace Haulmark.Engine.Raylib.Tests;

/// <summary>A fact that needs a display (a real one, or a private Xvfb started for the test process); skipped with the reason when there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        TestDisplay.Ensure();
        if (!WindowHost.TryCheckDisplay(out var message)) Skip = message;
    }
}

/// <summary>A theory that needs a display, skipped as <see cref="DisplayFactAttribute"/> is.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        TestDisplay.Ensure();
        if (!WindowHost.TryCheckDisplay(out var message)) Skip = message;
    }
}

/// <summary>Windowed tests share raylib's single window: they never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
