using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>The touches of this frame, in the platform's order (the engine's input unless a dispatcher is given another).</summary>
internal interface ITouchSource
{
    /// <summary>Number of touches this frame.</summary>
    int TouchCount { get; }

    /// <summary>Touch <paramref name="index"/> of this frame.</summary>
    Touch GetTouch(int index);
}
