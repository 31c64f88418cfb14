using System.CommandLine.Parsing;
using System.Globalization;

namespace Haulmark.Cli;

/// <summary>
/// Parsers for option values that reject a bad value with one usage error naming the option and the value
/// (see <see cref="Usage"/>) instead of letting a conversion throw later.
/// </summary>
internal static class OptionValues
{
    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/> (digits with an optional sign).</summary>
    public static Func<ArgumentResult, long?> WholeNumber(long min, long max) => r =>
    {
        string text = Usage.Value(r);
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
        {
            bool digits = text.Length > 0 && text.TrimStart('+', '-').Length > 0 && text.TrimStart('+', '-').All(char.IsAsciiDigit);
            return Reject<long?>(r, digits ? "too large a number" : "not a whole number");
        }
        if (value < min || value > max) return Reject<long?>(r, Range(min, max));
        return value;
    };

    /// <summary><see cref="WholeNumber"/> for an <c>int</c> option.</summary>
    public static Func<ArgumentResult, int> Int(int min, int max)
    {
        var parse = WholeNumber(min, max);
        return r => (int)(parse(r) ?? 0);
    }

    /// <summary><see cref="WholeNumber"/> for an optional <c>int</c> option.</summary>
    public static Func<ArgumentResult, int?> NullableInt(int min, int max)
    {
        var parse = WholeNumber(min, max);
        return r => parse(r) is { } v ? (int)v : null;
    }

    /// <summary>A finite number above 0 and at most <paramref name="max"/>.</summary>
    public static Func<ArgumentResult, double?> Positive(double max) => r =>
    {
        string text = Usage.Value(r);
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value))
            return Reject<double?>(r, "not a number");
        if (!(value > 0) || value > max)
            return Reject<double?>(r, max < double.MaxValue ? $"must be more than 0 and at most {max.ToString(CultureInfo.InvariantCulture)}" : "must be more than 0");
        return value;
    };

    /// <summary>
    /// One of the names of <typeparamref name="T"/> (any letter case). Numbers and comma lists, which
    /// <see cref="Enum.TryParse{TEnum}(string, bool, out TEnum)"/> would take, are refused.
    /// </summary>
    public static Func<ArgumentResult, T?> Name<T>(string what, params T[] choices) where T : struct, Enum
    {
        T[] allowed = choices.Length > 0 ? choices : Enum.GetValues<T>();
        return r =>
        {
            string text = Usage.Value(r);
            foreach (T v in allowed)
                if (string.Equals(v.ToString(), text, StringComparison.OrdinalIgnoreCase)) return v;
            return Reject<T?>(r, $"unknown {what}; choose {Choices(allowed.Select(v => v.ToString()))}");
        };
    }

    /// <summary>One of <paramref name="names"/> exactly.</summary>
    public static Func<ArgumentResult, string?> OneOf(string what, IReadOnlyList<string> names) => r =>
    {
        string text = Usage.Value(r);
        if (names.Contains(text, StringComparer.Ordinal)) return text;
        return Reject<string?>(r, $"unknown {what}; choose {Choices(names)}");
    };

    /// <summary>A path that is not empty (what is there is left to the reader).</summary>
    public static string? NonEmptyPath(ArgumentResult r)
    {
        string text = Usage.Value(r);
        return text.Length == 0 ? Reject<string?>(r, "the path is empty") : text;
    }

    /// <summary>A file that exists.</summary>
    public static string? ExistingFile(ArgumentResult r)
    {
        string text = Usage.Value(r);
        if (text.Length == 0) return Reject<string?>(r, "the path is empty");
        if (Directory.Exists(text)) return Reject<string?>(r, "that is a folder, not a file");
        return File.Exists(text) ? text : Reject<string?>(r, "no such file");
    }

    /// <summary>A file the run can write at its end (<see cref="OutputPath.Problem"/>), optionally with a required extension.</summary>
    public static Func<ArgumentResult, string?> OutputFile(string? extension = null) => r =>
    {
        string text = Usage.Value(r);
        if (extension != null && text.Length > 0 && !text.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
            return Reject<string?>(r, $"the file name must end in {extension}");
        return OutputPath.Problem(text) is { } problem ? Reject<string?>(r, problem) : text;
    };

    /// <summary>A folder that exists or can be made, and can be written into (<see cref="OutputPath.FolderProblem"/>).</summary>
    public static string? OutputFolder(ArgumentResult r)
    {
        string text = Usage.Value(r);
        return OutputPath.FolderProblem(text) is { } problem ? Reject<string?>(r, problem) : text;
    }

    /// <summary>"a, b or c".</summary>
    public static string Choices(IEnumerable<string> names)
    {
        var list = names.ToList();
        return list.Count < 2 ? string.Join("", list) : string.Join(", ", list.Take(list.Count - 1)) + " or " + list[^1];
    }

    private static string Range(long min, long max) =>
        max == long.MaxValue ? $"must be {min} or more" : $"must be between {min} and {max}";

    private static T? Reject<T>(ArgumentResult r, string problem)
    {
        Usage.Reject(r, problem);
        return default;
    }
}
