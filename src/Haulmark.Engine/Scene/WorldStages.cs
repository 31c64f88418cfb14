namespace Haulmark.Engine;

/// <summary>Polls the input devices at the start of a frame.</summary>
public interface IInputStage
{
    /// <summary>Reads the devices; <paramref name="unscaledDeltaTime"/> is the frame's real time.</summary>
    void Poll(float unscaledDeltaTime);
}

/// <summary>The physics world, stepped once per fixed step.</summary>
public interface IPhysicsStage : IDisposable
{
    /// <summary>Advances the simulation by <paramref name="dt"/> seconds.</summary>
    void Step(float dt);

    /// <summary>Delivers the trigger and collision callbacks of the last step.</summary>
    void DispatchCallbacks();

    /// <summary>Once per frame before its fixed steps: bodies showing an interpolated pose get their simulated pose back.</summary>
    void BeforeFixedSteps() { }

    /// <summary>
    /// Once per frame after its fixed steps: interpolating bodies show the pose at <paramref name="alpha"/>
    /// (0…1, the fraction of a step left in the accumulator) between their last two simulated poses.
    /// </summary>
    void AfterFixedSteps(float alpha) { }
}

/// <summary>Advances animation players; their events fire inside <see cref="Advance"/>.</summary>
public interface IAnimationStage
{
    /// <summary>Advances by <paramref name="dt"/> seconds of scaled time.</summary>
    void Advance(float dt);
}

/// <summary>Draws the frame (cameras, UI, overlay). The headless host has none.</summary>
public interface IRenderStage : IDisposable
{
    /// <summary>Renders the world's cameras, then the screen UI and overlay.</summary>
    void Render(World world);
}

/// <summary>Feeds the audio device once per frame.</summary>
public interface IAudioStage : IDisposable
{
    /// <summary>Mixes and submits what the device wants.</summary>
    void Update(World world);
}
