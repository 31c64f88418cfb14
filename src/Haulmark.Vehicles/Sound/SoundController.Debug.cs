using System.Globalization;
using Haulmark.Engine;
using Haulmark.Engine.Audio;

namespace Haulmark.Vehicles;

// The debug labels: the light-crash and engine volumes, while debug is set.
public sealed partial class SoundController
{
    /// <summary>Text of the first debug label, before the light-crash source's volume.</summary>
    public const string DEBUG_CRASH_LABEL = "crashLowSpeedSource.volume: ";

    /// <summary>Text of the second debug label, before the on-throttle engine source's volume.</summary>
    public const string DEBUG_ENGINE_LABEL = "engineThrottleSource.volume : ";

    private const int DebugLineChars = 64;

    /// <summary>While <see cref="debug"/> is set: both labels in the overlay pass (screen pixels, top left).</summary>
    protected override void OnOverlay()
    {
        if (!debug) return;
        Span<char> line = stackalloc char[DebugLineChars];
        Overlay.Label(new Rect(0f, 500f, 400f, 200f), line[..FormatLabel(DEBUG_CRASH_LABEL, crashLowSpeedSource, line)]);
        Overlay.Label(new Rect(0f, 520f, 200f, 200f), line[..FormatLabel(DEBUG_ENGINE_LABEL, engineThrottleSource, line)]);
    }

    // Writes the label and the source's volume (0 before the sources exist); returns the characters written.
    private static int FormatLabel(string label, AudioSource? source, Span<char> destination)
    {
        label.AsSpan().CopyTo(destination);
        int n = label.Length;
        float volume = source?.volume ?? 0f;
        if (volume.TryFormat(destination[n..], out int written, default, CultureInfo.InvariantCulture)) n += written;
        return n;
    }
}
