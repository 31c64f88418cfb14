using System.CommandLine;
using System.CommandLine.Parsing;

namespace Haulmark.Cli;

/// <summary>
/// Command-line mistakes: each is reported as one line on stderr,
/// <c>haulmark[ sub]: --option "value": what is wrong; see --help</c>, with exit code <see cref="ExitCode"/>,
/// before anything runs.
/// </summary>
internal static class Usage
{
    /// <summary>Exit code of a usage error.</summary>
    public const int ExitCode = 2;

    /// <summary>Name of the program in the error line.</summary>
    public const string ProgramName = "haulmark";

    /// <summary>The single value given to the option being parsed ("" when none was).</summary>
    public static string Value(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";

    /// <summary>Records the usage error "--option "value": problem" for the option being parsed.</summary>
    public static void Reject(ArgumentResult r, string problem) => r.AddError(Quote(OptionName(r), Value(r)) + ": " + problem);

    /// <summary>"--option "value"", as every error line names an option and its value.</summary>
    private static string Quote(string option, string value) => $"{option} \"{value}\"";

    /// <summary><see cref="Quote"/> for an option given on the command line (a command's check of a combination).</summary>
    public static string Given(OptionResult o) => Quote(o.Option.Name, o.Tokens.Count > 0 ? o.Tokens[^1].Value : "");

    /// <summary>
    /// True when the value given to <paramref name="option"/> converts. A command's check of a combination asks this
    /// first, so that a bad value is reported as such rather than as part of a bad combination.
    /// </summary>
    public static bool Parses<T>(SymbolResult r, Option<T> option)
    {
        try
        {
            r.GetValue(option);
            return true;
        }
        catch (InvalidOperationException)
        {
            // The option's own error is recorded.
            return false;
        }
    }

    /// <summary>The one line describing the first mistake of a parse that has errors.</summary>
    public static string Line(ParseResult parse)
    {
        Command command = parse.CommandResult.Command;
        string where = command is RootCommand ? ProgramName : ProgramName + " " + command.Name;
        return $"{where}: {Problem(parse, command)}; see --help";
    }

    private static string Problem(ParseResult parse, Command command)
    {
        if (parse.UnmatchedTokens.Count > 0)
        {
            string token = parse.UnmatchedTokens[0];
            if (!token.StartsWith('-')) return $"unexpected argument \"{token}\"";
            string? near = Nearest(command, token);
            return $"unknown option \"{token}\"" + (near != null ? $" (did you mean {near}?)" : "");
        }
        // A bad value is named before a bad combination it may be part of.
        ParseError error = parse.Errors.FirstOrDefault(e => e.SymbolResult is OptionResult or ArgumentResult) ?? parse.Errors[0];
        if (error.SymbolResult is OptionResult or ArgumentResult { Parent: OptionResult })
        {
            var option = error.SymbolResult as OptionResult ?? (OptionResult)error.SymbolResult.Parent!;
            // The parser's own errors for an option: no value, or more values than it takes.
            if (option.Tokens.Count == 0 && option.Option.Arity.MinimumNumberOfValues > 0)
                return $"{option.Option.Name} needs a value" + (option.Option.HelpName is { } h ? $" ({h})" : "");
            if (option.Tokens.Count > option.Option.Arity.MaximumNumberOfValues)
                return $"{option.Option.Name} takes one value; give it once";
        }
        // Our own messages are one line already; anything else is folded onto one.
        return string.Join(' ', error.Message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    private static string OptionName(ArgumentResult r) => r.Parent is OptionResult o ? o.Option.Name : r.Argument.Name;

    // The option of the command (or an inherited one) closest to a mistyped one, if any is close.
    private static string? Nearest(Command command, string token)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        for (Command? c = command; c != null; c = c.Parents.OfType<Command>().FirstOrDefault())
        {
            foreach (Option o in c.Options)
            {
                if (c != command && !o.Recursive) continue;
                foreach (string name in o.Aliases.Prepend(o.Name))
                {
                    int d = Distance(token, name);
                    if (d < bestDistance) (best, bestDistance) = (name, d);
                }
            }
            foreach (Command sub in c == command ? c.Subcommands : [])
            {
                int d = Distance(token, sub.Name);
                if (d < bestDistance) (best, bestDistance) = (sub.Name, d);
            }
        }
        return bestDistance <= Math.Max(2, token.Length / 4) ? best : null;
    }

    // Levenshtein distance.
    private static int Distance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}
