namespace Haulmark.Engine;

/// <summary>
/// Input stage that polls the wrapped input stage (if any) and then lets the screen UI handle the pointer,
/// so that by the first per-frame callback <see cref="ScreenUi.PointerOverUi"/> and
/// <see cref="ScreenUi.PointerConsumed"/> describe this frame and a press the UI handled is hidden from the game
/// (<see cref="InputSystem.ConsumePointer"/>). Wrapping an <see cref="InputSystem"/> makes it the UI's pointer and
/// lets scripted input press screen and 3D buttons by node name (<see cref="InputSystem.ButtonLocator"/>).
/// </summary>
public sealed class UiInputStage : IInputStage
{
    private readonly World _world;

    /// <summary>Wraps <paramref name="inner"/> (null: no other input) for <paramref name="world"/>.</summary>
    public UiInputStage(World world, IInputStage? inner)
    {
        _world = world;
        Inner = inner;
        if (inner is InputSystem input)
        {
            var ui = world.Ui;
            ui.Input = input;
            ui.PointerSource ??= new InputPointerSource(input);
            input.ButtonLocator ??= ui.LocateButton;
        }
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
