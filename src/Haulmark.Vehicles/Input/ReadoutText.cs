using System.Globalization;

namespace Haulmark.Vehicles;

/// <summary>
/// Formats development read-out lines ("label" followed by a value) into a caller's character buffer, so the
/// per-frame read-outs make no strings.
/// </summary>
internal static class ReadoutText
{
    /// <summary>Buffer length that holds every read-out line, characters.</summary>
    public const int CAPACITY = 96;

    /// <summary>Writes <paramref name="label"/> and <paramref name="value"/> (invariant culture); returns the length.</summary>
    public static int Write(Span<char> destination, string label, float value)
    {
        int n = Label(destination, label);
        return value.TryFormat(destination[n..], out int written, default, CultureInfo.InvariantCulture) ? n + written : n;
    }

    /// <summary>Writes <paramref name="label"/> and "True" or "False"; returns the length.</summary>
    public static int Write(Span<char> destination, string label, bool value)
    {
        int n = Label(destination, label);
        return value.TryFormat(destination[n..], out int written) ? n + written : n;
    }

    private static int Label(Span<char> destination, string label)
    {
        int n = Math.Min(label.Length, destination.Length);
        label.AsSpan(0, n).CopyTo(destination);
        return n;
    }
}
