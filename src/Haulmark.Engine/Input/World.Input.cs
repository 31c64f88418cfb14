namespace Haulmark.Engine;

public sealed partial class World
{
    /// <summary>
    /// The world's input system: <see cref="Input"/> when that is an <see cref="Engine.InputSystem"/>; when no input
    /// stage is plugged in yet, one with the null device is created and plugged in.
    /// </summary>
    public InputSystem InputSystem
    {
        get
        {
            if (Input is InputSystem s) return s;
            if (Input != null) throw new InvalidOperationException("The world's input stage is not an InputSystem.");
            var created = new InputSystem();
            Input = created;
            return created;
        }
    }
}
