using Haulmark.Engine.Raylib;

namespace Haulmark.Engine.Raylib.Tests;

/// <summary>A fact that needs a display (a real one or Xvfb); skipped with the reason when there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!WindowHost.TryCheckDisplay(out var message)) Skip = message;
    }
}

/// <summary>Windowed tests share raylib's single window: they never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
