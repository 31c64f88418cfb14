using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>Turns an animation event into a named message on another node.</summary>
public sealed class AnimationEventListener : Component
{
    /// <summary>The node told.</summary>
    public Node? target;

    /// <summary>The message sent.</summary>
    public string? functionTarget;

    /// <summary>Called by an animation event placed on a clip: sends <see cref="functionTarget"/> to <see cref="target"/>.</summary>
    public void OnAnimationFinished()
    {
        if (target != null && !target.IsDestroyed && functionTarget != null) target.SendMessage(functionTarget);
    }
}
