namespace Haulmark.Engine;

public sealed partial class World
{
    /// <summary>
    /// The world's animation stage; when none is plugged in yet (the first <see cref="Engine.Animation"/> being
    /// enabled), one is created and plugged in.
    /// </summary>
    public AnimationSystem GetAnimation()
    {
        if (Animation is AnimationSystem s) return s;
        if (Animation != null) throw new InvalidOperationException("The world's animation stage is not an AnimationSystem.");
        s = new AnimationSystem();
        Animation = s;
        return s;
    }
}
