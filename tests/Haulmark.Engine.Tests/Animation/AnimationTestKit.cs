using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Engine.Tests;

/// <summary>Records the named operations that clip events call, with the frame and the clip time they fired at.</summary>
internal sealed class EventRecorder : Component
{
    public readonly List<(long Frame, string Name, object? Arg)> Calls = new();
    public Action<string>? OnCall;

    public void Mark(string label) => Record("Mark", label);

    public void Ping() => Record("Ping", null);

    private void Record(string name, object? arg)
    {
        Calls.Add((Time.FrameCount, name, arg));
        OnCall?.Invoke(arg as string ?? name);
    }

    public List<string> Labels()
    {
        var list = new List<string>();
        foreach (var c in Calls) list.Add(c.Arg as string ?? c.Name);
        return list;
    }
}

internal static class AnimationTestKit
{
    /// <summary>A clip that holds the animated node at <paramref name="position"/> (two equal keys).</summary>
    public static AnimationClip Hold(string name, Vector3 position, float length = 1f, AnimationWrapMode mode = AnimationWrapMode.Loop)
    {
        var clip = new AnimationClip(name, mode) { Length = length };
        clip.Track().Position(0f, position).Position(length, position);
        return clip;
    }

    /// <summary>A node with an event recorder and an animation player that does not start by itself.</summary>
    public static (Node Node, Animation Player, EventRecorder Recorder) Rig(params AnimationClip[] clips)
    {
        var node = new Node("rig");
        var recorder = node.AddComponent<EventRecorder>();
        var player = node.AddComponent<Animation>();
        player.PlayAutomatically = false;
        foreach (var clip in clips) player.AddClip(clip);
        return (node, player, recorder);
    }
}
