namespace Haulmark.Engine;

public sealed partial class World
{
    /// <summary>
    /// The world's animation stage: <see cref="Animation"/> when that is an <see cref="Engine.AnimationSystem"/>;
    /// when none is plugged in yet, one is created and plugged in.
    /// </summary>
    public AnimationSystem AnimationSystem
    {
        get
        {
            if (Animation is AnimationSystem s) return s;
            if (Animation != null) throw new InvalidOperationException("The world's animation stage is not an AnimationSystem.");
            var created = new AnimationSystem();
            Animation = created;
            return created;
        }
    }
}
