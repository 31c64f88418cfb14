namespace Haulmark.Engine;

public sealed partial class World
{
    /// <summary>
    /// The world's input system; when the host plugged none in, one on the null device is created and plugged in
    /// (headless runs and tests still read, and can inject input through its virtual device).
    /// </summary>
    public InputSystem GetInput()
    {
        if (Input is InputSystem s) return s;
        if (Input != null) throw new InvalidOperationException("The world's input stage is not an InputSystem.");
        s = new InputSystem();
        Input = s;
        return s;
    }
}
