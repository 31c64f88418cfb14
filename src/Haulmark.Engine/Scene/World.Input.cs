namespace Haulmark.Engine;

public sealed partial class World
{
    /// <summary>
    /// The world's input system; when the host plugged none in, one on the null device is created and plugged in
    /// (headless runs and tests still read, and can inject input through its virtual device). It is plugged in
    /// behind a <see cref="UiInputStage"/>, so the screen UI handles the pointer right after each poll; a host may
    /// also plug in an <see cref="InputSystem"/> alone or wrapped that way.
    /// </summary>
    public InputSystem GetInput()
    {
        switch (Input)
        {
            case InputSystem s:
                return s;
            case UiInputStage { Inner: InputSystem inner }:
                return inner;
            case null:
                break;
            default:
                throw new InvalidOperationException("The world's input stage is not an InputSystem.");
        }
        var created = new InputSystem();
        Input = new UiInputStage(this, created);
        return created;
    }
}
