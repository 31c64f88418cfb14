namespace Haulmark.Engine;

/// <summary>
/// Input stage that polls the wrapped input stage (if any) and then lets the screen UI handle the pointer,
/// so that by the first per-frame callback <see cref="ScreenUi.PointerOverUi"/> and
/// <see cref="ScreenUi.PointerConsumed"/> describe this frame.
/// </summary>
public sealed class UiInputStage : IInputStage
{
    private readonly World _world;

    /// <summary>Wraps <paramref name="inner"/> (null: no other input) for <paramref name="world"/>.</summary>
    public UiInputStage(World world, IInputStage? inner)
    {
        _world = world;
        Inner = inner;
    }

    /// <summary>The wrapped input stage.</summary>
    public IInputStage? Inner { get; }

    /// <inheritdoc />
    public void Poll(float unscaledDeltaTime)
    {
        Inner?.Poll(unscaledDeltaTime);
        _world.Ui.ProcessPointer();
    }
}
