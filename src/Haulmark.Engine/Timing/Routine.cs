/*
 * Runs an iterator body in slices, each slice going from one yield to the next wait. The scheduler
 * calls Step once at the start, then ResumeIfReady in its per-frame pass, or ResumeFromFixedStep
 * for a routine queued by a fixed-step wait. Nested enumerators sit on a stack whose top is the
 * one advancing, while the yielded wait and its mark are kept here between slices. Finish is the
 * common end for completion, failure and stopping.
 */
using System.Collections;

namespace Haulmark.Engine;

/// <summary>
/// A running routine. Yield <c>null</c> to wait one frame, or a <see cref="Wait"/>, an
/// <see cref="IAsyncOperation"/>, another <see cref="Routine"/> or a nested <see cref="IEnumerator"/>.
/// </summary>
public sealed class Routine : IAsyncOperation
{
    private readonly Scheduler _scheduler;
    private readonly Stack<IEnumerator> _stack = new();
    /// <summary>
    /// Null also during a one-frame wait, which is held by _startFrame alone.
    /// </summary>
    private object? _waitingOn;
    private double _waitMark;
    /// <summary>
    /// Frame of the start or of the latest one-frame wait: stamped 10, the scheduler's pass skips
    /// the routine in frame 10 and may resume it in 11.
    /// </summary>
    private long _startFrame;
    /// <summary>
    /// Keeps the per-frame pass away while the routine sits in the scheduler's fixed-step queue.
    /// </summary>
    private bool _fixedPending;

    internal Routine(Scheduler scheduler, Component owner, IEnumerator body)
    {
        _scheduler = scheduler;
        Owner = owner;
        _stack.Push(body);
        _startFrame = scheduler.World.Time.FrameCount;
    }

    /// <summary>The component that started the routine.</summary>
    public Component Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    float IAsyncOperation.Progress => IsDone ? 1f : 0f;

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop() => Finish();

    internal void Finish()
    {
        IsDone = true;
        _stack.Clear();
        _waitingOn = null;
    }

    internal bool StartedThisFrame(long frame) => _startFrame == frame;

    internal void ResumeIfReady()
    {
        if (IsDone || _fixedPending) return;
        if (!Ready()) return;
        Step();
    }

    internal void ResumeFromFixedStep()
    {
        // Cleared before stepping, because the body may yield another fixed-step wait and set it
        // again.
        _fixedPending = false;
        _waitingOn = null;
        Step();
    }

    private bool Ready()
    {
        switch (_waitingOn)
        {
            case null:
                return true;
            case Wait w:
                return w.IsOver(_scheduler.World, _waitMark);
            case IAsyncOperation op:
                return op.IsDone;
            default:
                return true;
        }
    }

    /// <summary>Runs the routine until its next wait.</summary>
    internal void Step()
    {
        _waitingOn = null;
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested enumerator ends the whole routine; the outer bodies
                // don't see it.
                Owner.ReportFailure("Routine", e);
                Finish();
                return;
            }
            // The body may have stopped its own routine inside MoveNext, leaving the stack empty,
            // so Pop would throw.
            if (IsDone) return;
            if (!moved)
            {
                _stack.Pop();
                // The enclosing body carries on in the same frame.
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    MarkFrameWait();
                    return;
                case WaitForFixedStep:
                    _fixedPending = true;
                    _waitingOn = y;
                    _scheduler.AddFixedWaiter(this);
                    return;
                case Wait w:
                    _waitMark = w.Begin(_scheduler.World);
                    // A condition that already holds costs no frame, whereas a zero-second wait
                    // still suspends until a later pass.
                    if (w.CompletesImmediately && w.IsOver(_scheduler.World, _waitMark)) continue;
                    _waitingOn = w;
                    return;
                case IAsyncOperation op:
                    if (op.IsDone) continue;
                    _waitingOn = op;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    // Any other value waits one frame.
                    MarkFrameWait();
                    return;
            }
        }
        if (_stack.Count == 0) Finish();
    }

    private void MarkFrameWait() => _startFrame = _scheduler.World.Time.FrameCount;
}
