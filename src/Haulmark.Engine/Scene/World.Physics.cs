namespace Haulmark.Engine;

public sealed partial class World
{
    private PhysicsWorld? _physicsWorld;

    /// <summary>
    /// The world's physics, created on first use (the first active body or collider) and plugged in as
    /// <see cref="Physics"/> unless the host installed another physics stage.
    /// </summary>
    public PhysicsWorld PhysicsWorld
    {
        get
        {
            if (_physicsWorld == null)
            {
                _physicsWorld = new PhysicsWorld(this);
                Physics ??= _physicsWorld;
            }
            return _physicsWorld;
        }
    }

    /// <summary>The physics if it exists yet, without creating it.</summary>
    public PhysicsWorld? PhysicsWorldIfCreated => _physicsWorld;
}
