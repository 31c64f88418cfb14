namespace Haulmark.Engine;

/// <summary>
/// GPU objects whose engine-side owner was destroyed. The backend frees them at the start of its next
/// frame on the render thread (the main thread); the headless backend never creates any.
/// </summary>
internal static class GpuReleaseQueue
{
    private static readonly List<IDisposable> Pending = new();

    public static void Add(IDisposable? handle)
    {
        if (handle == null) return;
        lock (Pending) Pending.Add(handle);
    }

    public static void Drain()
    {
        lock (Pending)
        {
            for (var i = 0; i < Pending.Count; i++) Pending[i].Dispose();
            Pending.Clear();
        }
    }
}
