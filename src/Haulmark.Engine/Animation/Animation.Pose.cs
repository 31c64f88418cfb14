/*
 * Turns the playing clips' current times and weights into one local pose on the nodes. ApplyPose
 * first binds states whose clip version changed, then accumulates weighted track samples per slot,
 * and finally writes each slot's result to its node. Bind and SlotOf give each animated node one
 * slot shared by the clips, which is where their contributions meet. Advance calls ApplyPose after
 * updating the fade weights, and Sample calls it on demand.
 */
using System.Numerics;

namespace Haulmark.Engine;

public sealed partial class Animation
{
    /// <summary>
    /// A node's index here is its slot number, which also indexes the six arrays below; those may
    /// be longer than this list.
    /// </summary>
    private readonly List<Node> _slotNodes = new();
    private Vector3[] _posSum = [];
    private float[] _posWeight = [];
    private Quaternion[] _rot = [];
    private float[] _rotWeight = [];
    private Vector3[] _scaleSum = [];
    private float[] _scaleWeight = [];

    /// <summary>Writes the pose of the playing clips at their current times to the nodes now, without advancing.</summary>
    public void Sample() => ApplyPose();

    /// <summary>
    /// Blends the playing states by weight, per node and per property: only the states that animate a property
    /// contribute to it (normalised by their weights), and properties no playing state animates are left alone.
    /// </summary>
    private void ApplyPose()
    {
        var any = false;
        for (var i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.IsPlaying || !(s.Weight > 0f)) continue;
            // Binding can add slots and grow the arrays, so it has to finish for the contributing
            // states before the slot count is read below.
            if (s.BoundVersion != s.Clip.Version) Bind(s);
            any = true;
        }
        if (!any) return;

        var n = _slotNodes.Count;
        // Only the weights are cleared: a zero weight makes the first contributor overwrite the
        // old sum or rotation.
        Array.Clear(_posWeight, 0, n);
        Array.Clear(_rotWeight, 0, n);
        Array.Clear(_scaleWeight, 0, n);
        for (var i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            var w = s.Weight;
            if (!s.IsPlaying || !(w > 0f)) continue;
            var tracks = s.Clip.Tracks;
            var t = s.Time;
            for (var k = 0; k < tracks.Count && k < s.Slots.Length; k++)
            {
                var slot = s.Slots[k];
                if (slot < 0) continue;
                var track = tracks[k];
                if (track.HasPosition)
                {
                    _posSum[slot] = (_posWeight[slot] == 0f ? Vector3.Zero : _posSum[slot]) + track.SamplePosition(t) * w;
                    _posWeight[slot] += w;
                }
                if (track.HasRotation)
                {
                    var q = track.SampleRotation(t);
                    var total = _rotWeight[slot] + w;
                    // Incremental weighted slerp: exact for two contributors, order-stable for more.
                    _rot[slot] = _rotWeight[slot] == 0f ? q : MathEx.Slerp(_rot[slot], q, w / total);
                    _rotWeight[slot] = total;
                }
                if (track.HasScale)
                {
                    _scaleSum[slot] = (_scaleWeight[slot] == 0f ? Vector3.Zero : _scaleSum[slot]) + track.SampleScale(t) * w;
                    _scaleWeight[slot] += w;
                }
            }
        }

        for (var slot = 0; slot < n; slot++)
        {
            var node = _slotNodes[slot];
            if (node.IsDestroyed) continue;
            // Dividing by the weight gathered gives a lone contributor at weight 0.3 its full
            // value, not 30% of it.
            if (_posWeight[slot] > 0f) node.LocalPosition = _posSum[slot] / _posWeight[slot];
            if (_rotWeight[slot] > 0f) node.LocalRotation = Quaternion.Normalize(_rot[slot]);
            if (_scaleWeight[slot] > 0f) node.LocalScale = _scaleSum[slot] / _scaleWeight[slot];
        }
    }

    /// <summary>Resolves each track's path to a node slot (set-up work, once per clip version).</summary>
    private void Bind(AnimationState s)
    {
        var tracks = s.Clip.Tracks;
        var slots = new int[tracks.Count];
        for (var k = 0; k < tracks.Count; k++)
        {
            var path = tracks[k].Path;
            var node = path.Length == 0 ? Node : Node.FindChild(path);
            if (node == null)
            {
                Log.Warning($"Animation \"{s.Name}\" on \"{Node.Name}\": no node at \"{path}\"; that track is skipped.");
                // ApplyPose skips negative slots. The version is still recorded below, so the
                // lookup and warning don't repeat each frame.
                slots[k] = -1;
                continue;
            }
            slots[k] = SlotOf(node);
        }
        s.Slots = slots;
        s.BoundVersion = s.Clip.Version;
    }

    private int SlotOf(Node node)
    {
        var i = _slotNodes.IndexOf(node);
        if (i >= 0) return i;
        _slotNodes.Add(node);
        var n = _slotNodes.Count;
        if (_posSum.Length < n)
        {
            // The arrays grow together, so testing one length covers all six; a fifth node raises
            // the capacity from 4 to 10.
            var cap = Math.Max(4, n * 2);
            Array.Resize(ref _posSum, cap);
            Array.Resize(ref _posWeight, cap);
            Array.Resize(ref _rot, cap);
            Array.Resize(ref _rotWeight, cap);
            Array.Resize(ref _scaleSum, cap);
            Array.Resize(ref _scaleWeight, cap);
        }
        return n - 1;
    }

    /// <summary>
    /// Slot numbers held by states become stale here, so Rebind also sets their BoundVersion to -1
    /// to force a new Bind.
    /// </summary>
    private void ClearSlots() => _slotNodes.Clear();
}
